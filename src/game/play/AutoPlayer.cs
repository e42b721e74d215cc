using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Plays the level by itself through the same input path as a player: presses the
/// start button, presses each tile as its pivot reaches the tap line and holds long
/// tiles to their end, and closes a house ad once it has run its course (a rewarded
/// one after its reward). Sits in front of the real input source, which keeps working.
/// </summary>
public class AutoPlayer : Component, IInputSource
{
    /// <summary>Pause before pressing a start button, so the field is seen before it moves.</summary>
    public float startPause = 0.8f;
    /// <summary>The house ad's screen, whose close button the autoplayer presses.</summary>
    public HouseAdScreen? adScreen;
    /// <summary>
    /// When set, each tile is pressed this many ms after its note in the song, at the frame nearest
    /// that moment, whatever the offset does to the tiles (a player who hears late); unset, each
    /// tile is pressed on the first frame its pivot reaches the line.
    /// </summary>
    public float? songLateMs;

    private IInputSource? _inner;
    private InfoNode? _held;
    private double _buttonSeenAt = -1;
    private bool _releasePending;
    /// <summary>Where the autoplayer's mouse is; the real mouse may be elsewhere in a window.</summary>
    private Vector2 _pointer;
    private readonly List<(InfoNode node, int finger)> _heldByFinger = new();

    protected override void Awake()
    {
        _inner = Host.InputSource;
        Host.InputSource = this;
    }

    public void Poll(InputFrame frame, double gameTime)
    {
        _inner?.Poll(frame, gameTime);
        var spawn = SpawnNode.instance;
        if (!ActiveAndEnabled || spawn == null) return;

        if (_releasePending)
        {
            _releasePending = false;
            frame.MousePosition = _pointer;
            frame.MouseWentUp = true;
            frame.MouseHeld = false;
            return;
        }
        if (CloseAd(frame)) return;
        if (PressStartButton(spawn, frame, gameTime)) return;

        var play = PlayController.instance;
        if (!spawn.isRunNode || play == null || !play.isTapGame) return;
        if (Host.Input.IsPhone) TapWithFingers(spawn, frame);
        else TapWithMouse(spawn, frame);
    }

    private bool CloseAd(InputFrame frame)
    {
        if (adScreen is not { Showing: { } show, btnClose: { } close } || !(show.Rewarded ? show.Earned : show.CanClose)) return false;
        Click(close.Owner, frame);
        return true;
    }

    /// <summary>A mouse press on <paramref name="target"/> now, released on the next frame.</summary>
    private void Click(ViewObject target, InputFrame frame)
    {
        _pointer = Canvas.WorldToScreen(new Vector2(target.WorldPosition.X, target.WorldPosition.Y));
        frame.MousePosition = _pointer;
        frame.MouseWentDown = true;
        frame.MouseHeld = true;
        _releasePending = true;
    }

    private bool PressStartButton(SpawnNode spawn, InputFrame frame, double gameTime)
    {
        var button = spawn.ButtonStart;
        if (button == null || !button.ActiveInHierarchy || spawn.isRunNode)
        {
            _buttonSeenAt = -1;
            return false;
        }
        if (_buttonSeenAt < 0) _buttonSeenAt = gameTime;
        if (gameTime - _buttonSeenAt < startPause) return true;
        _buttonSeenAt = -1;
        Click(button, frame);
        return true;
    }

    /// <summary>One mouse, one action a frame: release a finished hold, else press the lowest due tile.</summary>
    private void TapWithMouse(SpawnNode spawn, InputFrame frame)
    {
        var due = LowestDueTile(spawn);
        if (_held != null && (!_held.isLongRun || due != null))
        {
            _held = null;
            frame.MousePosition = _pointer;
            frame.MouseWentUp = true;
            frame.MouseHeld = false;
            return;
        }
        if (due == null) return;
        _pointer = ScreenPoint(due);
        frame.MousePosition = _pointer;
        frame.MouseWentDown = true;
        frame.MouseHeld = true;
        if (due.type == 1) _held = due;
        else _releasePending = true;
    }

    /// <summary>Fingers press every due tile in the same frame, dual tiles first; each lifts when its hold is done.</summary>
    private void TapWithFingers(SpawnNode spawn, InputFrame frame)
    {
        for (var f = _heldByFinger.Count - 1; f >= 0; f--)
        {
            var (node, finger) = _heldByFinger[f];
            if (node.type == 1 && node.isLongRun) continue;
            frame.Touches.Add(new Touch(finger, TouchPhase.Ended, ScreenPoint(node)));
            _heldByFinger.RemoveAt(f);
        }
        AddDue(spawn.lstInfoNodePool_Dubi, 100, frame);
        AddDue(spawn.lstInfoNodePool, 0, frame);
    }

    private void AddDue(List<InfoNode> pool, int firstFinger, InputFrame frame)
    {
        for (var i = 0; i < pool.Count; i++)
        {
            var node = pool[i];
            if (!IsDue(node) || IsHeld(node)) continue;
            frame.Touches.Add(new Touch(firstFinger + i, TouchPhase.Began, ScreenPoint(node)));
            _heldByFinger.Add((node, firstFinger + i));
        }
    }

    private bool IsHeld(InfoNode node)
    {
        foreach (var (held, _) in _heldByFinger)
            if (held == node) return true;
        return false;
    }

    /// <summary>
    /// A dual tile goes before the main tile beside it: the main tile of a chart's last note
    /// wins the level and turns taps off, and a dual left untapped then ends the run.
    /// </summary>
    private InfoNode? LowestDueTile(SpawnNode spawn)
    {
        var lowest = LowestDue(spawn.lstInfoNodePool_Dubi, null);
        return LowestDue(spawn.lstInfoNodePool, lowest);
    }

    private InfoNode? LowestDue(List<InfoNode> pool, InfoNode? lowest)
    {
        foreach (var node in pool)
            if (IsDue(node) && (lowest == null || node.Owner.LocalY < lowest.Owner.LocalY)) lowest = node;
        return lowest;
    }

    private bool IsDue(InfoNode node) =>
        node.Owner.ActiveInHierarchy && !node.isTouchDown && node.Owner.LocalY <= DueHeight();

    private float DueHeight()
    {
        var spawn = SpawnNode.instance;
        if (songLateMs is not { } late || spawn == null) return LevelLayout.TapLineY;
        // Half a frame sooner: the press lands on the frame nearest the moment, early or late.
        var seconds = late / 1000f - 0.5f * Host.DeltaTime;
        return LevelLayout.TapLineY + spawn.DistanceOffset - seconds * spawn.ScrollSpeed;
    }

    private static Vector2 ScreenPoint(InfoNode node)
    {
        var world = node.Owner.WorldPosition;
        return Canvas.WorldToScreen(new Vector2(world.X, world.Y));
    }
}
