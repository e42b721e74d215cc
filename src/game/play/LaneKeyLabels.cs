using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Key caps under the four lanes, shown while a level waits for its start tile, so a
/// player at the keyboard sees which keys play which lane before the tiles move.
/// </summary>
public class LaneKeyLabels : Component
{
    public const float CapsY = -470f;

    public ViewObject? objCaps;
    public TextLabel[] txtFirst = new TextLabel[LaneKeys.Lanes];
    public TextLabel[] txtSecond = new TextLabel[LaneKeys.Lanes];

    private int _shownVersion = -1;
    private LaneKeys? _shownKeys;

    /// <summary>Builds the caps over the field, one per lane, and the component that shows them.</summary>
    public static LaneKeyLabels Build(MainScene main)
    {
        var holder = SceneKit.Obj(main.OnGame, "LaneKeys");
        var labels = holder.AddComponent<LaneKeyLabels>();
        var caps = SceneKit.Obj(holder, "Caps", 0, CapsY);
        labels.objCaps = caps;
        var lanes = new[] { -270f, -90f, 90f, 270f };
        for (var l = 0; l < LaneKeys.Lanes; l++)
        {
            var cap = SceneKit.Obj(caps, "Lane" + l, lanes[l], 0);
            var back = SceneKit.Image(cap, "Cap", "tab_off", 132, 112, color: Color.White.WithAlpha(0.9f));
            back.Sliced = true;
            var first = SceneKit.Label(cap, "First", "", 52, 0, 12, 124, 64);
            first.Outline = Color.Black.WithAlpha(0.5f);
            var second = SceneKit.Label(cap, "Second", "", 30, 0, -32, 124, 36, Color.FromBytes(200, 214, 255));
            second.Bold = false;
            labels.txtFirst[l] = first;
            labels.txtSecond[l] = second;
        }
        var hint = SceneKit.Label(caps, "Hint", "Space or a lane key starts", 26, 0, -92, 640, 36, Color.FromBytes(200, 214, 255).WithAlpha(0.8f));
        hint.Bold = false;
        caps.SetActive(false);
        return labels;
    }

    protected override void Update()
    {
        var spawn = SpawnNode.instance;
        // Phones are played by touch; the caps are for a keyboard.
        var ready = spawn != null && !spawn.isRunNode && (spawn.ButtonStart?.ActiveInHierarchy ?? false) && !Host.Input.IsPhone;
        if (objCaps == null) return;
        if (objCaps.ActiveSelf != ready) objCaps.SetActive(ready);
        if (!ready) return;
        var keys = PlayController.instance?.laneKeys;
        if (keys == null || (keys == _shownKeys && keys.Version == _shownVersion)) return;
        _shownKeys = keys;
        _shownVersion = keys.Version;
        for (var l = 0; l < LaneKeys.Lanes; l++)
        {
            var first = keys.Get(l, 0);
            var second = keys.Get(l, 1);
            // A lane left with one key shows it large, whichever slot holds it.
            if (first == Key.None) (first, second) = (second, Key.None);
            txtFirst[l].Text = first == Key.None ? "\u2013" : KeyNames.Label(first);
            txtFirst[l].FontSize = KeyNames.Label(first).Length > 2 ? 30 : 52;
            txtSecond[l].Text = second == Key.None ? "" : KeyNames.Label(second);
        }
    }
}
