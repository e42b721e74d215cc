using System.Numerics;
using Tilefall.Platform;

namespace Tilefall.Bench;

/// <summary>
/// A mouse that drifts across the canvas and clicks once a second, so pointer routing
/// (hit tests, button presses) runs as it does in play.
/// </summary>
public sealed class DriftingMouse : IInputSource
{
    private long _polls;

    public void Poll(InputFrame frame, double gameTime)
    {
        _polls++;
        frame.MousePosition = new Vector2((float)(gameTime * 97.0 % 720.0), (float)(gameTime * 53.0 % 1280.0));
        frame.MouseWentDown = _polls % 60 == 0;
        frame.MouseWentUp = _polls % 60 == 1;
        frame.MouseHeld = frame.MouseWentDown;
    }
}
