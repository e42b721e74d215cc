/*
 * Tests ImportedFolder on a real temporary directory: adding, deleting and layering imported
 * levels over a game catalogue. Add returns the new level's id, or 0 with an error, and the ids
 * continue after the catalogue it is given. Layered plays the part of a later start, reading the
 * folder afresh and merging it into a new game list. In these lists a level sits at index id - 1,
 * which is why deleted or missing ids still hold a place.
 */
namespace Tilefall.Game.Tests;

public class ImportedFolderTests : IDisposable
{
    /// <summary>
    /// Only a name is made here, not the directory. xUnit builds a new instance for each test, so
    /// no two tests share a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tf-imported-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A test that wrote nothing leaves no directory, and Delete would throw on a missing one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    /// <summary>
    /// Levels 1 to 4 get type 0 and later ones type 1, so an imported level's type 0 differs from
    /// that of the game level just before it.
    /// </summary>
    private static List<InfoDataLevel> Game(int count) =>
        Enumerable.Range(1, count).Select(i => new InfoDataLevel(i, "Level " + i, "Someone", 60, i > 4 ? 1 : 0, 100, 0, 0)).ToList();

    private static NewLevel Level(string name)
    {
        // Twelve notes clear the ten that ChartWriter asks for. The song bytes are only stored and
        // compared, not played.
        var chart = ChartWriter.Build(Enumerable.Range(0, 12).Select(i => new TimedNote(1 + i * 0.5)).ToList(), out _)!;
        return new NewLevel(name, "Me", chart, new byte[] { 1, 2, 3 }, "mp3", 120, "normal");
    }

    private List<InfoDataLevel> Layered(int gameCount)
    {
        var levels = Game(gameCount);
        // A new ImportedFolder means the result comes from what is on disk, not from state kept by
        // the instance that did the adding. Layer extends the list in place.
        ImportedFolder.Layer(levels, new ImportedFolder(_dir).Read(out var error)!);
        Assert.Null(error);
        return levels;
    }

    [Fact]
    public void Levels_follow_the_catalogue_and_read_back_as_a_whole_content_folder()
    {
        var folder = new ImportedFolder(_dir);
        Assert.Equal(13, folder.Add(Level("One"), Game(12), out _));
        Assert.Equal(14, folder.Add(Level("Two \"quoted\" é"), Layered(12), out _));

        // As --content on another machine: one catalogue from id 1, charts and songs beside it.
        var copy = new List<InfoDataLevel>();
        Assert.Null(CatalogueReader.Read(File.ReadAllText(folder.CataloguePath), "Levels.json", copy));
        Assert.Equal(14, copy.Count);
        // The saved catalogue carries the game's own levels as well as the imported ones, so it
        // can stand alone.
        Assert.Equal("Level 5", copy[4].nameLevel);
        Assert.Equal(("Two \"quoted\" é", 0, true), (copy[13].nameLevel, copy[13].type, copy[13].isImported));
        Assert.True(File.Exists(folder.ChartPath(14)));
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(folder.SongPath(14, "mp3")));

        var layered = Layered(12);
        Assert.Equal(new[] { 13, 14 }, layered.Skip(12).Select(l => l.idLevel));
        Assert.All(layered.Skip(12), l => Assert.True(l.isImported && l.type == 0));
    }

    [Fact]
    public void A_deleted_level_keeps_its_id_so_the_next_import_never_inherits_its_stars()
    {
        var folder = new ImportedFolder(_dir);
        folder.Add(Level("One"), Game(12), out _);
        // The list passed still ends at 12, so level 14 can only come from the folder's own record
        // of level 13.
        folder.Add(Level("Two"), Game(12), out _);
        Assert.True(folder.Delete(13, out var error), error);
        Assert.False(File.Exists(folder.ChartPath(13)));
        Assert.False(File.Exists(folder.SongPath(13, "mp3")));
        Assert.Equal(15, folder.Add(Level("Three"), Layered(12), out _));

        var layered = Layered(12);
        // Twelve game levels plus three imported ids: the deleted 13 stays as a marked entry, and
        // its number is not handed out again.
        Assert.Equal(15, layered.Count);
        Assert.True(layered[12].isDeleted);
        Assert.Equal(new[] { "Two", "Three" }, layered.Where(l => l.isImported && !l.isDeleted).Select(l => l.nameLevel));
        // Level 5 belongs to the game and level 13 is already deleted, so both are refused.
        Assert.False(folder.Delete(5, out error));
        Assert.False(folder.Delete(13, out _));
    }

    [Fact]
    public void Ids_follow_a_larger_content_catalogue_and_levels_it_shadows_stay_in_the_file()
    {
        var folder = new ImportedFolder(_dir);
        folder.Add(Level("Early"), Game(12), out _);
        // Later run beside a content folder of 15 levels: 13 is theirs there, the new one is 16.
        Assert.Equal(16, folder.Add(Level("Late"), Game(15), out _));
        var beside = Layered(15);
        // Ids up to 15 belong to the content catalogue here, so Early at 13 is hidden and only 16
        // is appended.
        Assert.Equal(new[] { "Late" }, beside.Skip(15).Select(l => l.nameLevel));
        // Back on the game's own twelve: 13 is there again; 14 and 15 were the content folder's, held as deleted.
        var alone = Layered(12);
        Assert.Equal("Early", alone[12].nameLevel);
        Assert.True(alone[13].isDeleted && alone[14].isDeleted);
        Assert.Equal("Late", alone[15].nameLevel);
    }

    [Fact]
    public void A_catalogue_it_cannot_read_is_left_as_it_is_and_nothing_is_added()
    {
        var folder = new ImportedFolder(_dir);
        // Nothing has been added yet, so the directory for the broken file has to be made by hand.
        Directory.CreateDirectory(Path.GetDirectoryName(folder.CataloguePath)!);
        File.WriteAllText(folder.CataloguePath, "{\"Level\":[{\"id\":1,");
        Assert.Equal(0, folder.Add(Level("One"), Game(12), out var error));
        Assert.Contains("not valid JSON", error);
        Assert.Equal("{\"Level\":[{\"id\":1,", File.ReadAllText(folder.CataloguePath));
        // No Level directory means the refusal came before any chart was written.
        Assert.False(Directory.Exists(Path.Combine(_dir, "Level")));
    }

    [Fact]
    public void An_import_whose_chart_cannot_be_put_in_place_leaves_the_catalogue_as_it_was()
    {
        var folder = new ImportedFolder(_dir);
        folder.Add(Level("One"), Game(12), out _);
        // Taken after the first import, so the comparison also shows that level 13's entry
        // survives the failed one.
        var before = File.ReadAllText(folder.CataloguePath);
        // A folder where level 14's chart would go: the song goes in, the chart's rename fails.
        Directory.CreateDirectory(folder.ChartPath(14));
        Assert.Equal(0, folder.Add(Level("Two"), Layered(12), out var error));
        Assert.Contains("cannot be written", error);
        Assert.Equal(before, File.ReadAllText(folder.CataloguePath));
        Assert.Equal(new[] { "One" }, Layered(12).Skip(12).Select(l => l.nameLevel));
    }
}
