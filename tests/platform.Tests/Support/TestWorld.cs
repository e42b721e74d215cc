namespace Tilefall.Platform.Tests;

/// <summary>A headless host with one live, empty scene, stepped in frames of 1/60 s.</summary>
public sealed class TestWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public readonly GameHost Host;
    public readonly Trace Trace = new();

    public TestWorld(IInputSource? input = null)
    {
        Host = new GameHost(input: input) { Headless = true };
        Host.Events.CaptureInMemory();
        Host.Scenes.Register("Test", _ => { });
        Host.Scenes.LoadNow("Test");
    }

    public Scene Scene => Host.Scenes.Current!;

    public HeadlessAudioDevice Audio => (HeadlessAudioDevice)Host.Audio;

    public ViewObject Root(string name) => new(Scene, name);

    /// <summary>Attaches a probe that writes to <see cref="Trace"/>, set up before its creation step can run.</summary>
    public Probe ProbeAt(ViewObject obj, string? label = null, Action<Probe>? onAwake = null)
    {
        var probe = new Probe { Trace = Trace, Label = label ?? obj.Name, OnAwake = onAwake };
        obj.AttachComponent(probe);
        return probe;
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Host.Step(Frame);
    }

    public void Dispose() => Host.Dispose();
}
