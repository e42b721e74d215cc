using System.Numerics;

namespace Tilefall.Platform;

/// <summary>The pointer devices and the keyboard as the game reads them during a frame.</summary>
public sealed class Input
{
    internal readonly InputFrame Frame = new();

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Desktop;

    public bool IsPhone => Platform is RuntimePlatform.Android or RuntimePlatform.IPhone;

    public bool GetMouseButtonDown(int button) => button == 0 && Frame.MouseWentDown;
    public bool GetMouseButtonUp(int button) => button == 0 && Frame.MouseWentUp;
    public bool GetMouseButton(int button) => button == 0 && Frame.MouseHeld;
    public Vector2 MousePosition => Frame.MousePosition;
    /// <summary>When this frame's mouse press and release happened (see <see cref="InputFrame"/>).</summary>
    public double MouseDownTime => Frame.MouseDownTime;
    public double MouseUpTime => Frame.MouseUpTime;

    /// <summary>A stamp further back than this is a press from before a stall, taken as this far back.</summary>
    public const double LongestLateness = 0.25;

    /// <summary>
    /// Seconds between a press stamped <paramref name="time"/> and this frame's reading of the input:
    /// how late the frame handles it (0 to <see cref="LongestLateness"/>).
    /// </summary>
    public double LatenessOf(double time) => Math.Clamp(Frame.Time - time, 0, LongestLateness);

    public int TouchCount => Frame.Touches.Count;
    public Touch GetTouch(int index) => Frame.Touches[index];

    /// <summary>Key presses and releases of this frame, in the order they happened.</summary>
    public int KeyEventCount => Frame.Keys.Count;
    public KeyEvent GetKeyEvent(int index) => Frame.Keys[index];

    /// <summary>Text typed this frame (letters as the keyboard layout gives them); empty when none.</summary>
    public string Typed => Frame.Typed.Length == 0 ? "" : Frame.Typed.ToString();

    /// <summary>False while the window is in the background (another window has the focus).</summary>
    public bool IsFocused => Frame.Focused;

    /// <summary>Wheel notches this frame; positive scrolls up.</summary>
    public float Wheel => Frame.Wheel;

    /// <summary>Files dropped on the window this frame (a script's drop steps too), as full paths.</summary>
    public IReadOnlyList<string> DroppedFiles => Frame.DroppedFiles;

    public static Vector2 ScreenToWorld(Vector2 screen) => Canvas.ScreenToWorld(screen);
}
