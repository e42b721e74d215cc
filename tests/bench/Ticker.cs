using Tilefall.Platform;

namespace Tilefall.Bench;

/// <summary>Keeps a routine waiting frame by frame and a label counting, as the game's counters do.</summary>
public sealed class Ticker : Component
{
    public TextLabel? Label;
    public int Count;

    protected override void Start() => StartRoutine("tick", Tick());

    private IEnumerator<Wait> Tick()
    {
        while (true)
        {
            Count++;
            Label?.SetNumber(Count);
            yield return Count % 2 == 0 ? Wait.Frame : Wait.ForSeconds(0.05f);
        }
    }
}
