using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tilefall.Game;

/// <summary>
/// The imported levels: a content folder inside the data folder, laid out as any --content
/// folder (Data/Levels.json, Level/Level_&lt;id&gt;.json, songs/Song_&lt;id&gt;.&lt;ext&gt;), so it can be
/// copied to a friend and played with --content. Its catalogue is whole from id 1: the
/// levels it was made beside, then the imported ones; only those past the game's own
/// catalogue are taken from it. A deleted level stays as a line marked "deleted", so ids are
/// never given twice and a new song never inherits old stars.
/// <para>
/// Writes are staged: the song and chart go in under their new id first, each renamed into
/// place whole, and the catalogue, renamed over the old one last, is the single step that
/// makes the level exist. A crash before it leaves the catalogue as it was; the files left
/// behind belong to no level and the next import of that id replaces them.
/// </para>
/// </summary>
public sealed class ImportedFolder
{
    public const string FolderName = "imported";
    public const string SongPrefix = "songs/Song_";
    /// <summary>Song file types a level may play from, in the order they are looked for.</summary>
    public static readonly string[] SongExtensions = { ".mp3", ".ogg", ".wav", ".qoa", ".flac" };

    public ImportedFolder(string root)
    {
        Root = Path.GetFullPath(root);
    }

    /// <summary>The imported folder of a data folder.</summary>
    public static ImportedFolder In(string dataDir) => new(Path.Combine(dataDir, FolderName));

    public string Root { get; }

    public string CataloguePath => Path.Combine(Root, "Data", "Levels.json");

    public string ChartPath(int id) => Path.Combine(Root, "Level", "Level_" + Id(id) + ".json");

    public string SongPath(int id, string extension, string suffix = "") => Path.Combine(Root, "songs", "Song_" + Id(id) + suffix + "." + extension.TrimStart('.'));

    /// <summary>A MIDI level's keys for keysound mode, beside its chart.</summary>
    public string KeysPath(int id) => Path.Combine(Root, KeysoundData.PathOf(id));

    /// <summary>
    /// The folder's catalogue, every line of it; an empty list when there is none yet. Null and
    /// the reason when it exists but cannot be read: then nothing may be written over it.
    /// </summary>
    public List<InfoDataLevel>? Read(out string? error)
    {
        var levels = new List<InfoDataLevel>();
        if (!File.Exists(CataloguePath))
        {
            error = null;
            return levels;
        }
        string text;
        try
        {
            text = File.ReadAllText(CataloguePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{CataloguePath}: cannot be read: {e.Message}";
            return null;
        }
        error = CatalogueReader.Read(text, CataloguePath, levels);
        return error == null ? levels : null;
    }

    /// <summary>
    /// Adds <paramref name="level"/> after every level of <paramref name="gameLevels"/> (the
    /// catalogue the game runs with) and of this folder. Returns the new id; 0 and the reason
    /// when nothing could be written (then the folder is as it was).
    /// </summary>
    public int Add(NewLevel level, IReadOnlyList<InfoDataLevel> gameLevels, out string? error)
    {
        var existing = Read(out error);
        if (existing == null) return 0;
        var lines = Merge(existing, gameLevels);
        var id = lines.Count + 1;
        lines.Add(new InfoDataLevel(id, level.Name, level.Singer, level.Chart.Speed, 0, 0, 1, level.Chart.Plusup) { isImported = true });
        var extras = new Dictionary<int, string> { [id] = Extras(level, id) };
        foreach (var e in ReadExtras(existing.Count)) extras.TryAdd(e.Key, e.Value);
        try
        {
            Directory.CreateDirectory(Path.Combine(Root, "Data"));
            Directory.CreateDirectory(Path.Combine(Root, "Level"));
            Directory.CreateDirectory(Path.Combine(Root, "songs"));
            RemoveSongs(id);
            WriteAtomic(SongPath(id, level.SongExtension), level.Song);
            WriteAtomic(ChartPath(id), Encoding.UTF8.GetBytes(level.Chart.Json));
            TryDelete(KeysPath(id));
            if (level.Keysound is { } keys)
            {
                WriteAtomic(SongPath(id, keys.SongExtension, KeysoundData.SongSuffix), keys.Song);
                WriteAtomic(KeysPath(id), Encoding.UTF8.GetBytes(keys.KeysJson));
            }
            WriteAtomic(CataloguePath, Encoding.UTF8.GetBytes(CatalogueText(lines, extras)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{Root}: cannot be written: {e.Message}";
            return 0;
        }
        error = null;
        return id;
    }

    /// <summary>
    /// Deletes imported level <paramref name="id"/>: its line is marked deleted, then its chart
    /// and song go. False and the reason when it is not an imported level of this folder or the
    /// catalogue cannot be written (then nothing changed).
    /// </summary>
    public bool Delete(int id, out string? error)
    {
        var lines = Read(out error);
        if (lines == null) return false;
        if (id < 1 || id > lines.Count || !lines[id - 1].isImported || lines[id - 1].isDeleted)
        {
            error = $"level {id} is not an imported level of {Root}";
            return false;
        }
        lines[id - 1] = Deleted(id);
        var extras = ReadExtras(lines.Count);
        extras.Remove(id);
        try
        {
            WriteAtomic(CataloguePath, Encoding.UTF8.GetBytes(CatalogueText(lines, extras)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"{CataloguePath}: cannot be written: {e.Message}";
            return false;
        }
        // The level is gone once the catalogue says so; files that cannot be removed now are only space.
        TryDelete(ChartPath(id));
        TryDelete(KeysPath(id));
        RemoveSongs(id, quiet: true);
        error = null;
        return true;
    }

    /// <summary>
    /// The game's catalogue followed by the imported levels past it: what the level list shows.
    /// Imported lines within the game's own ids (a larger --content catalogue) are left out,
    /// and lines past it that are not imported (copies of a larger catalogue once run beside)
    /// hold their ids as deleted ones.
    /// </summary>
    public static void Layer(List<InfoDataLevel> into, IReadOnlyList<InfoDataLevel> imported)
    {
        var baseCount = into.Count;
        foreach (var level in imported)
        {
            if (level.idLevel <= baseCount) continue;
            into.Add(level.isImported && !level.isDeleted ? level : Deleted(level.idLevel));
        }
    }

    /// <summary>The local song of level <paramref name="id"/> among <paramref name="assets"/>' folders, or null.</summary>
    public static string? FindSong(Tilefall.Platform.AssetStore assets, int id) =>
        assets.Resolve(SongPrefix + Id(id), SongExtensions);

    // Lines 1..n of the new catalogue before the new level: the folder's own imported and
    // deleted lines kept as they are (never overwritten, even where a larger game catalogue
    // now shadows them), the game's levels elsewhere, and deleted lines to fill any gap.
    private static List<InfoDataLevel> Merge(List<InfoDataLevel> existing, IReadOnlyList<InfoDataLevel> gameLevels)
    {
        var n = Math.Max(existing.Count, CountOwn(gameLevels));
        var lines = new List<InfoDataLevel>(n + 1);
        for (var id = 1; id <= n; id++)
        {
            var mine = id <= existing.Count ? existing[id - 1] : null;
            if (mine != null && (mine.isImported || mine.isDeleted)) lines.Add(mine);
            else if (id <= gameLevels.Count && !gameLevels[id - 1].isImported && !gameLevels[id - 1].isDeleted) lines.Add(gameLevels[id - 1]);
            else lines.Add(mine ?? Deleted(id));
        }
        return lines;
    }

    // The game's list may already hold this folder's levels layered on; only its own ones count.
    private static int CountOwn(IReadOnlyList<InfoDataLevel> gameLevels)
    {
        var n = 0;
        while (n < gameLevels.Count && !gameLevels[n].isImported && !gameLevels[n].isDeleted) n++;
        return n;
    }

    private static InfoDataLevel Deleted(int id) => new(id, "", "", 1f, 0, 0, 0, 0) { isImported = true, isDeleted = true };

    private static string Extras(NewLevel level, int id) => string.Create(CultureInfo.InvariantCulture,
        $",\"song\":{Quote("Song_" + Id(id) + "." + level.SongExtension)},\"bpm\":{Math.Round(level.Bpm, 2)},\"difficulty\":{Quote(level.Difficulty)},\"notes\":{level.Chart.Notes}");

    // What the game does not read but a player or tool may: bpm, difficulty, notes. Kept from line to line.
    private Dictionary<int, string> ReadExtras(int count)
    {
        var extras = new Dictionary<int, string>();
        if (!File.Exists(CataloguePath)) return extras;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(CataloguePath));
            foreach (var entry in doc.RootElement.GetProperty("Level").EnumerateArray())
            {
                if (!entry.TryGetProperty("id", out var idValue) || !idValue.TryGetInt32(out var id) || id < 1 || id > count) continue;
                var sb = new StringBuilder();
                foreach (var member in new[] { "song", "bpm", "difficulty", "notes" })
                    if (entry.TryGetProperty(member, out var v)) sb.Append(',').Append(Quote(member)).Append(':').Append(v.GetRawText());
                if (sb.Length > 0) extras[id] = sb.ToString();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException or KeyNotFoundException)
        {
        }
        return extras;
    }

    /// <summary>The catalogue text, one level a line as the game's own.</summary>
    public static string CatalogueText(IReadOnlyList<InfoDataLevel> lines, IReadOnlyDictionary<int, string>? extras = null)
    {
        var sb = new StringBuilder("{\"Level\":[\n");
        for (var i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (i > 0) sb.Append(",\n");
            sb.Append(CultureInfo.InvariantCulture,
                $"{{\"id\":{l.idLevel},\"name\":{Quote(l.nameLevel)},\"singer\":{Quote(l.singer)},\"speed\":{ChartWriter.SpeedText(l.speed)},\"type\":{l.type},\"price\":{l.price},\"status\":{l.status},\"plusup\":{l.plusup}");
            if (l.isImported) sb.Append(",\"imported\":true");
            if (l.isDeleted) sb.Append(",\"deleted\":true");
            if (extras != null && extras.TryGetValue(l.idLevel, out var extra) && !l.isDeleted) sb.Append(extra);
            sb.Append('}');
        }
        sb.Append("\n]}\n");
        return sb.ToString();
    }

    private static readonly JavaScriptEncoder Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping;

    private static string Quote(string text) => "\"" + JsonEncodedText.Encode(text, Encoder).ToString() + "\"";

    private static string Id(int id) => id.ToString(CultureInfo.InvariantCulture);

    private void RemoveSongs(int id, bool quiet = false)
    {
        foreach (var ext in SongExtensions)
        foreach (var suffix in new[] { "", KeysoundData.SongSuffix })
        {
            var path = SongPath(id, ext, suffix);
            if (quiet) TryDelete(path);
            else if (File.Exists(path)) File.Delete(path);
        }
    }

    private static void WriteAtomic(string path, byte[] bytes)
    {
        var dir = Path.GetDirectoryName(path)!;
        var temp = Path.Combine(dir, $".{Path.GetFileName(path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
