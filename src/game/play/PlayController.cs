using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Turns fingers (phones) or the left mouse button (elsewhere) into tile hits, and lane
/// keys into fingers put down at their lane's centre on the tap line; the one place a run is lost.
/// </summary>
public class PlayController : Component
{
    public static PlayController? instance;

    public List<infoTouch> lstTouches = new();
    public InfoNode? NodeTouch;
    public bool isTapGame;
    public bool isDetectedContinues;

    /// <summary>This run's timing errors in ms, one per tile pressed (positive: early); cleared at each layout.</summary>
    public readonly List<float> lstHitErrors = new(1024);
    /// <summary>Where in the song each of <see cref="lstHitErrors"/> was pressed, in seconds, by the scroll.</summary>
    public readonly List<float> lstHitTimes = new(1024);
    /// <summary>This run's misses: empty-field taps and tiles let through.</summary>
    public int iMisses;

    /// <summary>Used when no saved bindings exist (tests without the data manager).</summary>
    private readonly LaneKeys _defaultKeys = new();

    /// <summary>The bindings in force: the saved ones once the data manager is up.</summary>
    public LaneKeys laneKeys => DataManager.instance?.laneKeys ?? _defaultKeys;

    protected override void Awake()
    {
        instance ??= this;
    }

    protected override void Update()
    {
        var spawn = SpawnNode.instance;
        if (spawn == null) return;
        var input = Host.Input;
        if (!isTapGame || !spawn.isRunNode)
        {
            PressStartWithKeys(input, spawn);
            return;
        }
        if (input.IsPhone) HandleTouches(input);
        else HandleMouse(input);
        HandleKeys(input, spawn);
    }

    /// <summary>Space or any lane key presses the start tile while it is on screen.</summary>
    private void PressStartWithKeys(Input input, SpawnNode spawn)
    {
        var start = spawn.ButtonStart;
        if (start == null || !start.ActiveInHierarchy || spawn.isRunNode) return;
        var button = start.GetComponent<Button>();
        if (button == null) return;
        // Only while a click on it would press it too: not under a fade, a panel or an ad.
        var at = Canvas.WorldToScreen(new Vector2(start.WorldPosition.X, start.WorldPosition.Y));
        if (Host.ButtonAt(at) != button) return;
        for (var i = 0; i < input.KeyEventCount; i++)
        {
            var e = input.GetKeyEvent(i);
            if (!e.Down || (e.Key != Key.Space && laneKeys.LaneOf(e.Key) < 0)) continue;
            button.Click(e.Time);
            return;
        }
    }

    /// <summary>Each key is a finger of its own, with an id no platform finger uses.</summary>
    public static int KeyFingerId(Key key) => -1 - (int)key;

    private void HandleKeys(Input input, SpawnNode spawn)
    {
        var keys = laneKeys;
        for (var i = 0; i < input.KeyEventCount; i++)
        {
            var e = input.GetKeyEvent(i);
            var lane = keys.LaneOf(e.Key);
            if (lane < 0) continue;
            var finger = KeyFingerId(e.Key);
            if (e.Down)
            {
                var field = spawn.Owner;
                var world = field.WorldPosition + field.WorldScale * new Vector3(spawn.lstXPos[lane], spawn.LineTapY, 0);
                var node = PressAt(new Vector2(world.X, world.Y), e.Time);
                if (node != null) lstTouches.Add(new infoTouch(finger, node));
            }
            else
            {
                ReleaseFinger(finger);
            }
        }
    }

    private void ReleaseFinger(int finger)
    {
        for (var r = 0; r < lstTouches.Count; r++)
        {
            if (lstTouches[r].idTouch != finger) continue;
            lstTouches[r].Node.TouchUpNode();
            lstTouches.RemoveAt(r);
            return;
        }
    }

    private void HandleTouches(Input input)
    {
        for (var i = 0; i < input.TouchCount; i++)
        {
            var touch = input.GetTouch(i);
            if (touch.Phase == TouchPhase.Began && !OnButton(touch.Position))
            {
                var node = PressAt(Input.ScreenToWorld(touch.Position), touch.Time);
                if (node != null) lstTouches.Add(new infoTouch(touch.FingerId, node));
            }
            else if (touch.Phase == TouchPhase.Ended)
            {
                ReleaseFinger(touch.FingerId);
            }
        }
    }

    private void HandleMouse(Input input)
    {
        if (input.GetMouseButtonDown(0))
        {
            if (OnButton(input.MousePosition)) return;
            var node = PressAt(Input.ScreenToWorld(input.MousePosition), input.MouseDownTime);
            if (node != null) NodeTouch = node;
        }
        else if (input.GetMouseButtonUp(0) && NodeTouch != null)
        {
            NodeTouch.TouchUpNode();
        }
    }

    /// <summary>A press on a button over the field (the pause button) is the button's, not a tap on the lane under it.</summary>
    private bool OnButton(Vector2 screen) => Host.ButtonAt(screen) != null;

    /// <summary>
    /// A press at a world point, whether finger, mouse or key, made at game time <paramref name="at"/>:
    /// the tile under it is touched, empty field loses the run.
    /// </summary>
    private InfoNode? PressAt(Vector2 world, double at)
    {
        // Practice's own buttons lie over the top of the field; a press there is theirs.
        if (PracticeManager.instance?.IsOverHud(world) ?? false) return null;
        var node = Locate(world, out var hit);
        TapFeedback.instance?.Press(world.X);
        if (node != null)
        {
            RecordTiming(node, at);
            node.TouchDownNode(world.Y);
        }
        else if (!hit)
        {
            if (!isDetectedContinues) TapFeedback.instance?.Missed(world.X, world.Y);
            TapLoseOrNotTap();
        }
        return node;
    }

    /// <summary>
    /// A tile's first press: how far its pivot was from the tap line, as time at the field's speed,
    /// at the moment of the press. The frame handles it up to a frame later, by which the tile has
    /// come that much lower; it is judged by where it is now, but timed by where it was then.
    /// </summary>
    private void RecordTiming(InfoNode node, double at)
    {
        var spawn = SpawnNode.instance;
        if (node.isTouchDown || spawn == null || spawn.SpeedSong <= 0) return;
        // In the player's time: at a practice's rate the tile covers the distance that much slower.
        var error = TimingStats.ErrorMs(node.Owner.LocalY, spawn.LineTapY, spawn.ScrollSpeed);
        var songAt = spawn.sCoundingNode / spawn.SpeedSong - spawn.timeDelay;
        // The field as it stands now is the field of this frame's time less its lag (see SpawnNode.FieldLag).
        var late = (float)Host.Input.LatenessOf(at) - spawn.FieldLag;
        if (late != 0)
        {
            error += late * 1000f;
            songAt -= late * spawn.fRate;
        }
        lstHitErrors.Add(error);
        lstHitTimes.Add(songAt);
    }

    /// <summary>Forgets the timing of the run before; at each layout.</summary>
    public void ClearTiming()
    {
        lstHitErrors.Clear();
        lstHitTimes.Clear();
        iMisses = 0;
    }

    private readonly List<BoxCollider2D> _hits = new();

    /// <summary>
    /// The tile under a world point. Where tiles overlap (a long tile reaching over a later one
    /// in its lane) the tap goes to the lowest untouched tile, the one due first, rather than to
    /// one already judged. A collider that carries no tile counts as a hit on nothing, not as empty field.
    /// </summary>
    private InfoNode? Locate(Vector2 world, out bool hit)
    {
        Host.Physics.OverlapPointAll(world, _hits);
        hit = _hits.Count > 0;
        InfoNode? first = null;
        InfoNode? due = null;
        foreach (var collider in _hits)
        {
            var node = collider.Owner.GetComponent<InfoNode>();
            if (node == null) continue;
            first ??= node;
            if (!node.isTouchDown && (due == null || node.Owner.WorldPosition.Y < due.Owner.WorldPosition.Y)) due = node;
        }
        return due ?? first;
    }

    /// <summary>Lets go of every tile held, by any finger, key or the mouse: the field was dressed anew under them.</summary>
    public void ForgetTouches()
    {
        lstTouches.Clear();
        NodeTouch = null;
    }

    public void TapLoseOrNotTap()
    {
        // Practice is never lost: the miss is counted and shown, and the run goes on.
        if (PracticeManager.instance is { isPractice: true } practice)
        {
            practice.Miss();
            return;
        }
        if (isDetectedContinues) return;
        iMisses++;
        SfxManager.instance?.SFXTouchLose();
        isTapGame = false;
        if (SpawnNode.instance != null) SpawnNode.instance.isRunNode = false;
        MusicManager.instance?.LoseMusic();
        ResultTap.instance?.ShakeResult(Judgement.Miss);
        Host.Events.Event("lose").Field("scrolled", SpawnNode.instance?.sCoundingNode ?? 0f).End();
        GamePlayManager.instance?.ShowContinues();
        isDetectedContinues = true;
    }
}
