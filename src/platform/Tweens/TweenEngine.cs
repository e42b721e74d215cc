namespace Tilefall.Platform;

// Scaffold: the tween library replaces this file.
public sealed class TweenEngine
{
    internal TweenEngine(GameHost host) { }

    public void KillAll(bool complete) { }

    internal void Update(float deltaTime) { }
}
