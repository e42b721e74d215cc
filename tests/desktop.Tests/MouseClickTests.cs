using Raylib_cs;
using Tilefall.Platform;
using Tilefall.RaylibBackend;

namespace Tilefall.Desktop.Tests;

// raylib is not thread-safe: its in-process uses take turns.
[Collection("raylib")]
public class MouseClickTests
{
    [WindowFact]
    public unsafe void A_click_whose_press_and_release_come_between_two_frames_is_a_press_then_a_release()
    {
        if (!OperatingSystem.IsLinux()) return;
        HiddenWindow.Ensure();
        MouseButtonQueue.ForgetForTests();
        try
        {
            var input = new RaylibInput(() => Letterbox.Fit(72, 128));
            Assert.True(MouseButtonQueue.Installed, "the button callback could not be put in front of raylib's");
            // A second input on the same window must not chain the callback to itself.
            _ = new RaylibInput(() => Letterbox.Fit(72, 128));
            // What the window system's reader does with each button event it takes in: a press
            // and its release, both before the next poll, as from a touchpad tap or xdotool click.
            var windowEvent = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)MouseButtonQueue.FindInRaylib("_glfwInputMouseClick");
            Assert.True(windowEvent != null);
            var handle = (nint)Raylib.GetWindowHandle();
            windowEvent(handle, 0, 1, 0);
            windowEvent(handle, 0, 0, 0);
            Raylib.PollInputEvents();
            // raylib's own state saw nothing: up before, up after.
            Assert.False(Raylib.IsMouseButtonPressed(MouseButton.Left));

            var frame = new InputFrame();
            var seen = new List<(bool down, bool up, bool held)>();
            for (var i = 0; i < 3; i++)
            {
                frame.Clear();
                input.Poll(frame, i / 60.0);
                seen.Add((frame.MouseWentDown, frame.MouseWentUp, frame.MouseHeld));
            }
            Assert.Equal([(true, false, true), (false, true, false), (false, false, false)], seen);
        }
        finally
        {
            MouseButtonQueue.ForgetForTests();
        }
    }
}
