using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// Box overlap between triggers and ordinary colliders. The physics step runs after
/// everything has moved for the frame and reports each pair that overlapped at the
/// previous step and no longer does. A collider that is switched off simply drops
/// out: leaving by deactivation is not an exit.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;
    private readonly List<ViewObject> _active = new();
    private readonly List<BoxCollider2D> _triggers = new();
    private readonly List<BoxCollider2D> _bodies = new();
    private readonly Dictionary<long, (BoxCollider2D trigger, BoxCollider2D body)> _touching = new();
    private readonly HashSet<long> _now = new();
    private readonly List<long> _exits = new();

    internal PhysicsWorld(GameHost host) => _host = host;

    /// <summary>The first ordinary (non-trigger) active collider at a world point, in tree order.</summary>
    public BoxCollider2D? OverlapPoint(Vector2 world)
    {
        Collect();
        foreach (var body in _bodies)
            if (body.OverlapPoint(world)) return body;
        return null;
    }

    internal void Step()
    {
        Collect();
        _now.Clear();
        foreach (var trigger in _triggers)
        {
            var (tl, tb, tr, tt) = trigger.Bounds;
            foreach (var body in _bodies)
            {
                var (l, b, r, t) = body.Bounds;
                if (l > tr || r < tl || b > tt || t < tb) continue;
                var key = Key(trigger, body);
                _now.Add(key);
                _touching[key] = (trigger, body);
            }
        }

        _exits.Clear();
        foreach (var key in _touching.Keys)
            if (!_now.Contains(key)) _exits.Add(key);

        foreach (var key in _exits)
        {
            var (trigger, body) = _touching[key];
            _touching.Remove(key);
            if (!trigger.ActiveAndEnabled || !body.ActiveAndEnabled) continue;
            NotifyExit(body.Owner, trigger);
            NotifyExit(trigger.Owner, body);
        }
    }

    internal void Clear() => _touching.Clear();

    private static void NotifyExit(ViewObject obj, BoxCollider2D other)
    {
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i].ActiveAndEnabled) components[i].OnTriggerExit(other);
    }

    private static long Key(BoxCollider2D trigger, BoxCollider2D body) => ((long)trigger.Id << 32) | (uint)body.Id;

    private void Collect()
    {
        _active.Clear();
        _triggers.Clear();
        _bodies.Clear();
        _host.Scenes.Current?.CollectActive(_active);
        foreach (var obj in _active)
        {
            var components = obj.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is BoxCollider2D { Enabled: true } box)
                    (box.IsTrigger ? _triggers : _bodies).Add(box);
        }
    }
}
