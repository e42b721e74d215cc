/*
 * Runs the content tool on the committed assets into a temporary folder and compares each chart,
 * onsets file, song container and the catalogue with the committed copy.
 */
namespace Tilefall.Content.Tests;

/// <summary>What is committed is what the tool makes from the committed scores and songs.</summary>
public sealed class RebuildTests : IDisposable
{
    private readonly string _out = Directory.CreateTempSubdirectory("tilefall-content-").FullName;

    public void Dispose() => Directory.Delete(_out, recursive: true);

    [Fact]
    public void Charts_catalogue_onsets_and_bundles_rebuild_byte_for_byte()
    {
        new ContentBuilder(Repo.Assets, _out, TextWriter.Null).Build(render: false);

        // An empty root gives paths relative to the assets folder, so one list serves both trees.
        var files = new List<string> { ContentBuilder.CataloguePath("") };
        for (var id = 1; id <= Repo.LevelCount; id++)
        {
            files.Add(ContentBuilder.ChartPath("", id));
            files.Add(ContentBuilder.OnsetsPath("", id));
            // Level 1 has its song at the built-in path; later levels have a bundle.
            files.Add(id == 1 ? ContentBuilder.BuiltInSongPath("") : ContentBuilder.BundlePath("", id));
        }

        Assert.All(files, f => Assert.True(
            File.ReadAllBytes(Path.Combine(Repo.Assets, f)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(_out, f))),
            $"{f} differs from what the tool builds"));
    }
}
