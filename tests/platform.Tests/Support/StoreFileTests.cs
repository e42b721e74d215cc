using Microsoft.Data.Sqlite;

namespace Tilefall.Platform.Tests;

/// <summary>A fresh folder holding one store file, and a side door to run SQL on it as another program would.</summary>
public abstract class StoreFileTests : IDisposable
{
    protected readonly TempFolder _dir = new();
    protected readonly DebugLog _log = new(new EventLog(() => 0));

    public void Dispose() => _dir.Dispose();

    protected string DbPath => _dir.File("progress.db");

    protected void Sql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }
}
