namespace Tilefall.Platform.Tests;

/// <summary>A component shaped like a level card: references into its own template and out of it.</summary>
public sealed class CardView : Component
{
    public ViewObject? Title;
    public TextLabel? Label;
    public SpriteView[] Stars = [];
    public List<ViewObject> Badges = new();
    public List<int> Numbers = new();
    public ViewObject? Outside;
    public Component? OutsideComponent;
    public CardView? Self;
    public Action? OnPlay;
    public Trace? Trace;
    public int Played;
    public int ClonedCalls;
    public string? TitleSeenOnWake;

    public void Play()
    {
        Played++;
        Trace?.Add("play " + Owner.Name);
    }

    protected override void Awake() => TitleSeenOnWake = Title?.Path;

    protected override void OnCloned() => ClonedCalls++;
}
