using Tilefall.Platform;

namespace Tilefall.Bench;

/// <summary>A per-frame step of the kind tiles have: moves its object a little every frame and wraps around.</summary>
public sealed class Wanderer : Component
{
    public float Speed = 120f;

    protected override void Update()
    {
        var y = Owner.LocalY - Speed * DeltaTime;
        Owner.LocalY = y < -640f ? 640f : y;
    }
}
