namespace Tilefall.Platform.Tests;

/// <summary>Named pipes where outside files are read: each reader comes back at once, with nothing or a refusal.</summary>
public sealed class NonRegularFileTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string> Readers => new() { "bytes", "text", "asset text", "asset bytes", "clip", "data file", "bundle" };

    [LinuxTheory]
    [MemberData(nameof(Readers))]
    public async Task A_named_pipe_is_read_as_nothing_without_waiting_for_a_writer(string reader)
    {
        var content = _dir.File("content");
        var pipe = Path.Combine(content, "Data", "Levels.json");
        Fifo.Make(pipe);
        var assets = new AssetStore(_dir.File("assets"), content);
        var data = new DataFiles(Path.GetDirectoryName(pipe)!);
        using var audio = new HeadlessAudioDevice();

        var outcome = await Fifo.Within(pipe, () => reader switch
        {
            "bytes" => $"{RegularFile.ReadAllBytes(pipe).Length} bytes",
            "text" => $"text '{RegularFile.ReadAllText(pipe)}'",
            "asset text" => assets.ReadText("Data/Levels.json").Error ?? "no error",
            "asset bytes" => $"{assets.LoadBytes("Data/Levels", ".json")!.Length} bytes",
            "clip" => assets.LoadClip(audio, "Data/Levels", out var error, ".json") is { } clip ? $"a clip of {clip.Length} s" : error ?? "missing",
            "data file" => $"{data.ReadAllBytes(data.Join("Levels.json")).Length} bytes",
            _ => ContentBundle.Open(pipe, out var why) == null ? why! : "a bundle",
        });

        var expected = reader switch
        {
            "bytes" or "asset bytes" or "data file" => "0 bytes",
            "text" => "text ''",
            "asset text" => "not a regular file",
            "clip" => "a clip of 0 s",
            _ => "not a regular file",
        };
        Assert.Contains(expected, outcome);
        Assert.False(RegularFile.HasContent(pipe));
    }

    [Fact]
    public void Regular_files_read_whole_with_their_byte_order_mark_told()
    {
        var path = _dir.File("a.json");
        File.WriteAllBytes(path, [0xEF, 0xBB, 0xBF, (byte)'{', (byte)'}']);
        Assert.Equal("{}", RegularFile.ReadAllText(path));
        Assert.Equal(5, RegularFile.ReadAllBytes(path).Length);
        Assert.True(RegularFile.HasContent(path));
        File.WriteAllBytes(path, []);
        Assert.False(RegularFile.HasContent(path));
        Assert.Throws<FileNotFoundException>(() => RegularFile.ReadAllBytes(_dir.File("missing")));
    }
}
