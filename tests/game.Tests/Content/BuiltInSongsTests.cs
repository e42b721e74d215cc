using Tilefall.Platform;
using Tilefall.Server;

namespace Tilefall.Game.Tests;

/// <summary>
/// The game's own songs read without a web server must be downloaded exactly as the content
/// server serves them: the same screens, errors, cache and event log, line for line.
/// </summary>
public sealed class BuiltInSongsTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tilefall-builtin-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_root, true); } catch (DirectoryNotFoundException) { }
    }

    public static TheoryData<string, string> Shelves => new()
    {
        { "whole", "done" },
        { "truncated", "not a readable bundle" },
        { "damaged", "damaged" },
        { "empty", "HTTP 404 Not Found" },
        { "missing", "HTTP 404 Not Found" },
    };

    [Theory]
    [MemberData(nameof(Shelves))]
    public async Task A_level_downloads_from_the_folders_as_from_the_content_server(string shelf, string outcome)
    {
        var songs = Path.Combine(_root, "bundles");
        Directory.CreateDirectory(songs);
        var whole = TestSongs.Bundle(2);
        if (shelf != "missing")
            File.WriteAllBytes(Path.Combine(songs, "song_2"), shelf switch
            {
                "whole" => whole,
                "truncated" => whole[..(whole.Length / 2)],
                "damaged" => TestSongs.Damaged(2),
                _ => [],
            });

        // Both from a fresh data folder of the same name: the log names the cache file.
        var data = Path.Combine(_root, "data");
        List<string> served;
        await using (var server = ContentServer.StartEmbedded([songs]))
            served = Play(server.SongBase, data, host => { });
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        var read = Play(BuiltInSongs.SongBase, data, host => host.Http = BuiltInSongs.Client([songs]));

        Assert.Equal(served, read);
        var end = read.Single(l => l.Contains("\"ev\":\"download\"") && (l.Contains("\"op\":\"done\"") || l.Contains("\"op\":\"error\"")));
        Assert.Contains(outcome, end);
        Assert.Equal(shelf == "whole", File.Exists(Path.Combine(data, "song_2")));
    }

    private static List<string> Play(string songBase, string data, Action<GameHost> configure)
    {
        // A slow link, so the headless download spans frames and its progress lines are logged.
        using var play = new SongPlay(2, songBase, data, configure, bytesPerSecond: 400_000).RunToOutcome();
        play.Host.Run(1f);
        return play.Host.Events.Lines.ToList();
    }
}
