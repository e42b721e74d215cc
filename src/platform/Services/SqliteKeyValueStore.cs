using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tilefall.Platform;

/// <summary>
/// Saved progress in one SQLite file: a table of (key, value) pairs, every set
/// committed before it returns. A file that is not a readable database, or holds
/// some other schema, is moved aside (kept for a bug report) and a fresh one started.
/// A second copy of the game on the same file waits for the lock up to a timeout;
/// if the file stays locked, this session carries on with its values in memory. So does one
/// whose file cannot be opened for writing (a read-only folder), starting from what it can read.
/// The store never throws to the game: progress is not worth a crash.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private const string Table = "kv";
    private const int SqliteBusy = 5;
    private const int SqliteLocked = 6;
    private const int SqliteReadOnly = 8;
    private const int SqliteFull = 13;
    private const int SqliteCantOpen = 14;
    private const int SqliteCorrupt = 11;
    private const int SqliteNotADatabase = 26;

    private DebugLog _log;
    private SqliteConnection? _connection;
    private bool _disposed;
    // Only used once the file is out of reach: the values of this session.
    private SortedDictionary<string, int>? _memory;

    private SqliteKeyValueStore(string path, DebugLog log)
    {
        Path = path;
        _log = log;
    }

    /// <summary>Sends the store's lines to <paramref name="log"/> from now on (a store opened off the main thread logs elsewhere until it is handed over).</summary>
    internal void UseLog(DebugLog log) => _log = log;

    /// <summary>The database file.</summary>
    public string Path { get; }

    /// <summary>True once the file could not be used and values live only in memory until the process ends.</summary>
    public bool IsInMemory => _memory != null;

    /// <summary>Why values live only in memory, in words for the player; null while they reach the file.</summary>
    public string? UnsavedReason { get; private set; }

    /// <summary>
    /// Opens or creates the store at <paramref name="path"/>. Never throws for a bad
    /// or locked file; see the class summary for what happens instead.
    /// </summary>
    /// <param name="busyTimeoutSeconds">How long a write waits for another copy of the game to release the file.</param>
    public static SqliteKeyValueStore Open(string path, DebugLog log, int busyTimeoutSeconds = 3)
    {
        var full = System.IO.Path.GetFullPath(path);
        var store = new SqliteKeyValueStore(full, log);
        store.Connect(Math.Max(1, busyTimeoutSeconds));
        return store;
    }

    /// <summary>
    /// One value read without opening the store for the game: for what must be known before the
    /// store is up (the sound device's latency). Null when the file, the table or the key is not
    /// there or cannot be read; it never creates, repairs or writes anything.
    /// </summary>
    public static int? Peek(string path, string key)
    {
        if (!File.Exists(path)) return null;
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false, DefaultTimeout = 1 };
        try
        {
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            using var cmd = connection.CreateCommand();
            cmd.CommandText = $"SELECT value FROM {Table} WHERE key = $key";
            cmd.Parameters.AddWithValue("$key", key);
            return cmd.ExecuteScalar() is long value ? (int)value : null;
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Connect(int busyTimeoutSeconds)
    {
        try
        {
            var dir = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GoToMemory($"store: cannot create the folder of {Path} ({e.Message})", "the data folder cannot be created");
            return;
        }

        for (var attempt = 0; attempt < 2; attempt++)
        {
            try
            {
                _connection = OpenChecked(busyTimeoutSeconds);
                return;
            }
            catch (BadFileException e) when (attempt == 0)
            {
                if (!MoveAside(e.Message)) return;
            }
            catch (BadFileException e)
            {
                GoToMemory($"store: {Path} is still unusable after starting fresh ({e.Message})", "the saved progress file cannot be used");
                return;
            }
            catch (SqliteException e) when (IsLockError(e))
            {
                GoToMemory($"store: {Path} stayed locked by another process; keeping values in memory for this session", Why(e));
                return;
            }
            catch (SqliteException e)
            {
                GoToMemory($"store: cannot open {Path} ({e.Message}); keeping values in memory for this session", Why(e));
                // A file that cannot be written (a read-only folder) may still be read: the session
                // starts from the saved progress instead of looking like a fresh install.
                foreach (var (k, v) in ReadOnlyCopy()) _memory![k] = v;
                return;
            }
        }
    }

    private SqliteConnection OpenChecked(int busyTimeoutSeconds)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = Path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The store holds the file for the whole run; a pooled handle would keep it
            // open after Dispose and stop a corrupt file from being moved aside.
            Pooling = false,
            DefaultTimeout = busyTimeoutSeconds,
        };
        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();
            // Checked before anything is written, so a file moved aside stays as it was found.
            CheckIntegrity(connection);
            EnsureSchema(connection);
            Execute(connection, "PRAGMA journal_mode=WAL");
            // WAL alone is safe against a killed process; FULL also syncs each commit
            // to the disk, so a set survives a power cut once it returns.
            Execute(connection, "PRAGMA synchronous=FULL");
            return connection;
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            connection.Dispose();
            throw new BadFileException(e.Message);
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    private static void CheckIntegrity(SqliteConnection connection)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check";
        using var reader = cmd.ExecuteReader();
        var first = reader.Read() ? reader.GetString(0) : "no answer";
        if (first != "ok") throw new BadFileException("integrity check: " + first.ReplaceLineEndings(" "));
    }

    // Two copies of the game started together on a fresh folder both find the file empty;
    // the look and the creation happen under one write lock, so the second waits for the
    // first and then finds the table.
    private static void EnsureSchema(SqliteConnection connection)
    {
        Execute(connection, "BEGIN IMMEDIATE");
        try
        {
            CheckOrCreateSchema(connection);
            Execute(connection, "COMMIT");
        }
        catch
        {
            try
            {
                Execute(connection, "ROLLBACK");
            }
            catch (SqliteException)
            {
                // Nothing was written; the connection is closed next anyway.
            }
            throw;
        }
    }

    private static void CheckOrCreateSchema(SqliteConnection connection)
    {
        var tables = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = "SELECT name FROM sqlite_schema WHERE type = 'table'";
            using var reader = cmd.ExecuteReader();
            while (reader.Read()) tables.Add(reader.GetString(0));
        }

        if (tables.Count == 0)
        {
            Execute(connection, $"CREATE TABLE IF NOT EXISTS {Table} (key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)");
            return;
        }
        // Anything else in the file means it is not ours, or not ours any more.
        if (tables.Count != 1 || tables[0] != Table) throw new BadFileException("unexpected tables: " + string.Join(", ", tables));

        var columns = new List<string>();
        using (var cmd = connection.CreateCommand())
        {
            cmd.CommandText = $"PRAGMA table_info({Table})";
            using var reader = cmd.ExecuteReader();
            // name, type, primary key position
            while (reader.Read()) columns.Add($"{reader.GetString(1)} {reader.GetString(2).ToUpperInvariant()} {reader.GetInt32(5)}");
        }
        if (columns.Count != 2 || columns[0] != "key TEXT 1" || columns[1] != "value INTEGER 0")
            throw new BadFileException("unexpected columns: " + string.Join(", ", columns));
    }

    // Moves the unreadable file (and its journal files, which belong to it) to
    // "<name>.corrupt-<UTC time>" and reports both paths in one line.
    private bool MoveAside(string reason)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = $"{Path}.corrupt-{stamp}";
        for (var n = 2; File.Exists(target); n++) target = $"{Path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(Path, target);
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(Path + suffix)) File.Move(Path + suffix, target + suffix);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            GoToMemory($"store: {Path} is unreadable ({reason}) and could not be moved aside ({e.Message}); keeping values in memory for this session",
                "the saved progress file is damaged and cannot be replaced");
            return false;
        }
        _log.Log($"store: {Path} is unreadable ({reason}); moved it to {target} and started fresh");
        return true;
    }

    private void GoToMemory(string line, string why)
    {
        if (_memory != null) return;
        UnsavedReason = why;
        var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
        if (_connection != null)
        {
            // Keep what is still readable, so the session does not lose its progress.
            try
            {
                foreach (var (k, v) in ReadAll(_connection)) values[k] = v;
            }
            catch (SqliteException)
            {
            }
            _connection.Dispose();
            _connection = null;
        }
        _memory = values;
        _log.Log(line);
    }

    // The file as it lies, opened without writing anything beside it (no journal, no shared memory).
    private List<(string Key, int Value)> ReadOnlyCopy()
    {
        if (!File.Exists(Path)) return new();
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = new Uri(Path).AbsoluteUri + "?immutable=1",
            Mode = SqliteOpenMode.ReadOnly,
            Pooling = false,
        };
        try
        {
            using var connection = new SqliteConnection(builder.ToString());
            connection.Open();
            CheckIntegrity(connection);
            return ReadAll(connection);
        }
        catch (Exception e) when (e is SqliteException or BadFileException)
        {
            return new();
        }
    }

    public int GetInt(string key) => TryRead(key, out var value) ? value : 0;

    public bool HasKey(string key) => TryRead(key, out _);

    private bool TryRead(string key, out int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection != null)
        {
            try
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = $"SELECT value FROM {Table} WHERE key = $key";
                cmd.Parameters.AddWithValue("$key", key);
                var result = cmd.ExecuteScalar();
                value = result is long l ? unchecked((int)l) : 0;
                return result != null;
            }
            catch (SqliteException e)
            {
                Lost(e);
            }
        }
        return _memory!.TryGetValue(key, out value);
    }

    public void SetInt(string key, int value)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection != null)
        {
            try
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = $"INSERT INTO {Table} (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
                cmd.Parameters.AddWithValue("$key", key);
                cmd.Parameters.AddWithValue("$value", value);
                cmd.ExecuteNonQuery();
                return;
            }
            catch (SqliteException e)
            {
                Lost(e);
            }
        }
        _memory![key] = value;
    }

    public int AddInt(string key, int delta)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection != null)
        {
            try
            {
                // One statement: read and write happen under the same lock, so two copies adding at once both count.
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = $"INSERT INTO {Table} (key, value) VALUES ($key, $delta) " +
                                  "ON CONFLICT(key) DO UPDATE SET value = MAX(-2147483648, MIN(2147483647, value + excluded.value)) RETURNING value";
                cmd.Parameters.AddWithValue("$key", key);
                cmd.Parameters.AddWithValue("$delta", delta);
                return unchecked((int)(long)cmd.ExecuteScalar()!);
            }
            catch (SqliteException e)
            {
                Lost(e);
            }
        }
        return _memory![key] = StoreMath.Add(_memory.GetValueOrDefault(key), delta);
    }

    public bool Spend(string key, int amount, string? setKey, int setValue, out int left)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection != null)
        {
            try
            {
                return SpendInFile(key, amount, setKey, setValue, out left);
            }
            catch (SqliteException e)
            {
                Lost(e);
            }
        }
        left = _memory!.GetValueOrDefault(key);
        if (!StoreMath.CanPay(left, amount)) return false;
        _memory![key] = left -= amount;
        if (setKey != null) _memory[setKey] = setValue;
        return true;
    }

    private bool SpendInFile(string key, int amount, string? setKey, int setValue, out int left)
    {
        // IMMEDIATE takes the write lock before the read, so no other copy spends the same gold in between.
        Execute(_connection!, "BEGIN IMMEDIATE");
        try
        {
            using (var read = _connection!.CreateCommand())
            {
                read.CommandText = $"SELECT value FROM {Table} WHERE key = $key";
                read.Parameters.AddWithValue("$key", key);
                left = read.ExecuteScalar() is long l ? unchecked((int)l) : 0;
            }
            if (!StoreMath.CanPay(left, amount))
            {
                Execute(_connection, "ROLLBACK");
                return false;
            }
            left -= amount;
            Upsert(key, left);
            if (setKey != null) Upsert(setKey, setValue);
            Execute(_connection, "COMMIT");
            return true;
        }
        catch (SqliteException)
        {
            // Undone before the caller falls back to memory, which copies what the file holds.
            try
            {
                Execute(_connection!, "ROLLBACK");
            }
            catch (SqliteException)
            {
            }
            throw;
        }
    }

    private void Upsert(string key, int value)
    {
        using var cmd = _connection!.CreateCommand();
        cmd.CommandText = $"INSERT INTO {Table} (key, value) VALUES ($key, $value) ON CONFLICT(key) DO UPDATE SET value = excluded.value";
        cmd.Parameters.AddWithValue("$key", key);
        cmd.Parameters.AddWithValue("$value", value);
        cmd.ExecuteNonQuery();
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection != null)
        {
            try
            {
                Execute(_connection, $"DELETE FROM {Table}");
                return;
            }
            catch (SqliteException e)
            {
                Lost(e);
            }
        }
        _memory!.Clear();
    }

    public IReadOnlyDictionary<string, int> Snapshot()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_connection != null)
        {
            try
            {
                var values = new SortedDictionary<string, int>(StringComparer.Ordinal);
                foreach (var (k, v) in ReadAll(_connection)) values[k] = v;
                return values;
            }
            catch (SqliteException e)
            {
                Lost(e);
            }
        }
        return new SortedDictionary<string, int>(_memory!, StringComparer.Ordinal);
    }

    // The file went away under us (locked past the timeout, disk full, removed):
    // the session goes on in memory rather than losing the game.
    private void Lost(SqliteException e)
    {
        var what = IsLockError(e) ? "stayed locked by another process" : $"failed ({e.Message})";
        GoToMemory($"store: {Path} {what}; keeping values in memory for this session", Why(e));
    }

    // The player's half of the story: what is wrong, in words that say what to do about it.
    private static string Why(SqliteException e) => e.SqliteErrorCode switch
    {
        SqliteBusy or SqliteLocked => "another copy of Tilefall is holding the saved progress",
        SqliteFull => "the disk is full",
        SqliteReadOnly or SqliteCantOpen => "the data folder cannot be written to",
        _ => "the saved progress file cannot be written (" + e.Message.TrimEnd('.') + ")",
    };

    private static bool IsLockError(SqliteException e) => e.SqliteErrorCode is SqliteBusy or SqliteLocked;

    private static List<(string Key, int Value)> ReadAll(SqliteConnection connection)
    {
        var pairs = new List<(string, int)>();
        using var cmd = connection.CreateCommand();
        cmd.CommandText = $"SELECT key, value FROM {Table}";
        using var reader = cmd.ExecuteReader();
        while (reader.Read()) pairs.Add((reader.GetString(0), unchecked((int)reader.GetInt64(1))));
        return pairs;
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var cmd = connection.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        _disposed = true;
        _connection?.Dispose();
        _connection = null;
    }

    private sealed class BadFileException(string message) : Exception(message);
}
