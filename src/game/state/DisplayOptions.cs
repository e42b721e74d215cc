using Tilefall.Platform;

namespace Tilefall.Game;

/// <summary>
/// Hands the display options to the window every frame, toggles the frame-time overlay
/// with F3 and hides the mouse pointer while tiles fall, until the mouse moves.
/// </summary>
public class DisplayOptions : Component
{
    public static DisplayOptions? instance;

    public const Key FrameTimeKey = Key.F3;
    /// <summary>Seconds the pointer must rest during play before it hides again.</summary>
    public const float CursorRest = 1.5f;

    private System.Numerics.Vector2 _lastMouse;
    private float _still;

    protected override void Awake()
    {
        instance ??= this;
    }

    protected override void Update()
    {
        var input = Host.Input;
        for (var i = 0; i < input.KeyEventCount; i++)
        {
            var e = input.GetKeyEvent(i);
            if (e.Down && e.Key == FrameTimeKey) ToggleFrameTime();
        }
        Apply(Host);

        var mouse = input.MousePosition;
        // Counted in frame time: the game's clock follows the song and may stand or jump.
        _still += DeltaTime;
        if (mouse != _lastMouse || input.GetMouseButton(0))
        {
            _lastMouse = mouse;
            _still = 0;
        }
        var playing = SpawnNode.instance is { isRunNode: true } && (LoadDataGame.instance?.GAMEPLAY?.ActiveSelf ?? false);
        Host.HideCursor = playing && _still >= CursorRest;
    }

    public void ToggleFrameTime()
    {
        ComfortSettings.isShowFrameTime = !ComfortSettings.isShowFrameTime;
        DataManager.instance?.SaveComfort();
        ComfortRows.instance?.Refresh();
    }

    /// <summary>Puts the saved frame cap and overlay on the host, for the window to honour.</summary>
    public static void Apply(GameHost host)
    {
        var cap = Math.Clamp(ComfortSettings.idFrameCap, 0, ComfortSettings.FrameCaps.Length - 1);
        host.TargetFrameRate = ComfortSettings.FrameCaps[cap];
        host.VSync = cap == ComfortSettings.FrameCapVsync;
        host.ShowFrameTime = ComfortSettings.isShowFrameTime;
    }
}
