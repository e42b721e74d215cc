using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// Box overlap between triggers and ordinary colliders. The physics step runs after
/// everything has moved for the frame and reports each pair that overlapped at the
/// previous step and no longer does. A body whose reported travel swept it across a
/// trigger within one step (too fast to be seen inside) has entered and left it, and
/// is reported too. A collider that is switched off simply drops out: leaving by
/// deactivation is not an exit.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly GameHost _host;
    private readonly List<ViewObject> _active = new();
    private readonly List<BoxCollider2D> _triggers = new();
    private readonly List<BoxCollider2D> _bodies = new();
    private readonly Dictionary<long, (BoxCollider2D trigger, BoxCollider2D body)> _touching = new();
    private readonly HashSet<long> _now = new();
    private readonly List<(BoxCollider2D trigger, BoxCollider2D body)> _exits = new();
    private readonly List<(BoxCollider2D trigger, BoxCollider2D body)> _crossed = new();
    // Colliders that forgot their contacts with triggers of a tag while this step's exits are told.
    private readonly List<(BoxCollider2D body, string tag)> _forgotten = new();
    private readonly List<long> _dropping = new();
    // Index of the exit being told; the ones after it are still due.
    private int _telling;

    internal PhysicsWorld(GameHost host) => _host = host;

    /// <summary>The first ordinary (non-trigger) active collider at a world point, in tree order.</summary>
    public BoxCollider2D? OverlapPoint(Vector2 world)
    {
        Collect();
        foreach (var body in _bodies)
            if (body.OverlapPoint(world)) return body;
        return null;
    }

    /// <summary>Every ordinary active collider at a world point, in tree order, into <paramref name="hits"/> (cleared first).</summary>
    public void OverlapPointAll(Vector2 world, List<BoxCollider2D> hits)
    {
        hits.Clear();
        Collect();
        foreach (var body in _bodies)
            if (body.OverlapPoint(world)) hits.Add(body);
    }

    internal void Step()
    {
        Collect();
        _now.Clear();
        _exits.Clear();
        _crossed.Clear();
        _forgotten.Clear();
        foreach (var trigger in _triggers)
        {
            var (tl, tb, tr, tt) = trigger.Bounds;
            foreach (var body in _bodies)
            {
                var key = Key(trigger, body);
                var (l, b, r, t) = body.Bounds;
                if (l > tr || r < tl || b > tt || t < tb)
                {
                    // Not inside now: it may still have crossed the trigger since the last step.
                    if (body.Travel == Vector2.Zero || _touching.ContainsKey(key)) continue;
                    (l, b, r, t) = body.SweptBounds;
                    if (!(l > tr || r < tl || b > tt || t < tb)) _crossed.Add((trigger, body));
                    continue;
                }
                _now.Add(key);
                _touching[key] = (trigger, body);
            }
        }
        foreach (var body in _bodies) body.Travel = Vector2.Zero;

        // Pairs that left since the last step come first, then those that passed straight through.
        foreach (var (key, pair) in _touching)
            if (!_now.Contains(key)) _exits.Add(pair);
        foreach (var (trigger, body) in _exits) _touching.Remove(Key(trigger, body));
        _exits.AddRange(_crossed);

        // By index: an exit callback may make a later pair of this step forgotten.
        for (_telling = 0; _telling < _exits.Count; _telling++)
        {
            var (trigger, body) = _exits[_telling];
            if (!trigger.ActiveAndEnabled || !body.ActiveAndEnabled || IsForgotten(body, trigger)) continue;
            NotifyExit(body.Owner, trigger);
            NotifyExit(trigger.Owner, body);
        }
    }

    internal void Clear() => _touching.Clear();

    /// <summary>
    /// Drops every contact of <paramref name="collider"/> with a trigger tagged <paramref name="triggerTag"/>,
    /// so none is reported as an exit later, not even one already due in the current step.
    /// For an object placed somewhere new that starts afresh there. True when a contact was dropped.
    /// </summary>
    public bool ForgetContacts(BoxCollider2D collider, string triggerTag)
    {
        ArgumentNullException.ThrowIfNull(collider);
        var dropped = false;
        for (var i = _telling + 1; i < _exits.Count; i++)
            dropped |= _exits[i].body == collider && _exits[i].trigger.Tag == triggerTag;
        if (dropped) _forgotten.Add((collider, triggerTag));
        _dropping.Clear();
        foreach (var (key, pair) in _touching)
            if (pair.body == collider && pair.trigger.Tag == triggerTag) _dropping.Add(key);
        foreach (var key in _dropping) _touching.Remove(key);
        return dropped || _dropping.Count > 0;
    }

    private bool IsForgotten(BoxCollider2D body, BoxCollider2D trigger)
    {
        foreach (var (forgotten, tag) in _forgotten)
            if (forgotten == body && trigger.Tag == tag) return true;
        return false;
    }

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
