namespace Tilefall.Platform;

/// <summary>Fills a frame's input: the window's devices, a script, or a test.</summary>
public interface IInputSource
{
    /// <summary>Called once at the start of each frame with the cleared frame to fill and the frame's game time.</summary>
    void Poll(InputFrame frame, double gameTime);
}
