/*
 * Writes a throwaway content folder under the temp path, whose Data/Levels.json lists as many
 * generated levels as the caller asks for. The constructor does all the work and derives each
 * field from the level's id alone, so equal counts give identical catalogues. Dir names the
 * folder, which has a fresh name per instance and lasts until Dispose deletes it.
 */
using System.Globalization;
using System.Text;

namespace Tilefall.Bench;

/// <summary>A content folder holding a generated catalogue, as a player's own library of songs would fill it.</summary>
public sealed class BenchCatalogue : IDisposable
{
    /// <summary>
    /// These go into the JSON unescaped, so an entry must not hold a quote or a backslash.
    /// </summary>
    private static readonly string[] Titles =
    [
        "Gymnopédie", "Für Elise", "Clair de lune", "Nocturne", "Étude", "Canon", "Minuet", "Ballade",
        "Rêverie", "Arabesque", "Prélude", "Sérénade", "Valse", "Berceuse", "Mazurka", "Polonaise",
    ];

    private static readonly string[] Composers =
    [
        "Erik Satie", "Ludwig van Beethoven", "Claude Debussy", "Frédéric Chopin", "Antonín Dvořák",
        "Johann Pachelbel", "Édouard Lalo", "Gabriel Fauré", "Mikhail Glinka", "Traditional",
    ];

    public readonly string Dir = Path.Combine(Path.GetTempPath(), "tilefall-bench-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>A catalogue of <paramref name="levels"/> levels: free and priced, new, hot and plain.</summary>
    public BenchCatalogue(int levels)
    {
        Directory.CreateDirectory(Path.Combine(Dir, "Data"));
        var sb = new StringBuilder("{\"Level\":[\n");
        for (var id = 1; id <= levels; id++)
        {
            if (id > 1) sb.Append(",\n");
            // Id 17 wraps round to "Gymnopédie No. 2", so no two levels share a name.
            var title = Titles[(id - 1) % Titles.Length] + " No. " + ((id - 1) / Titles.Length + 1).ToString(CultureInfo.InvariantCulture);
            var composer = Composers[(id * 7) % Composers.Length];
            // Levels 1 to 4 and multiples of three are free: 5, 7 and 8 are locked, 6 is not.
            var locked = id > 4 && id % 3 != 0;
            sb.Append(CultureInfo.InvariantCulture, $"{{\"id\":{id},\"name\":\"{title}\",\"singer\":\"{composer}\",\"speed\":{60 + id % 60},")
              .Append(CultureInfo.InvariantCulture, $"\"type\":{(locked ? 1 : 0)},\"price\":{(locked ? 100 + id % 900 : 0)},\"status\":{id % 5 % 3},\"plusup\":0}}");
        }
        sb.Append("\n]}\n");
        File.WriteAllText(Path.Combine(Dir, "Data", "Levels.json"), sb.ToString());
    }

    public void Dispose()
    {
        try { Directory.Delete(Dir, recursive: true); } catch (IOException) { }
    }
}
