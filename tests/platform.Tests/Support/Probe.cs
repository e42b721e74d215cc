/*
 * Counts awake, start and update steps, writes each step and trigger exit to a trace, and only
 * then calls the matching hook, so entries a hook adds come after the probe's own.
 */
namespace Tilefall.Platform.Tests;

/// <summary>A component that records its lifecycle steps and runs optional hooks in them.</summary>
public sealed class Probe : Component
{
    /// <summary>
    /// While null, nothing is recorded, but counters and hooks still run.
    /// </summary>
    public Trace? Trace;
    public string Label = "";
    public Action<Probe>? OnAwake;
    public Action<Probe>? OnStart;
    public Action<Probe>? OnUpdate;
    public Action<Probe, BoxCollider2D>? OnExit;
    public int Awakes;
    public int Starts;
    public int Updates;

    protected override void Awake()
    {
        Awakes++;
        Trace?.Add("awake " + Label);
        OnAwake?.Invoke(this);
    }

    protected override void Start()
    {
        Starts++;
        Trace?.Add("start " + Label);
        OnStart?.Invoke(this);
    }

    protected override void Update()
    {
        Updates++;
        Trace?.Add("update " + Label);
        OnUpdate?.Invoke(this);
    }

    public override void OnTriggerExit(BoxCollider2D other)
    {
        // Exits have no counter; label "a" leaving owner "b" gives "exit a from b".
        Trace?.Add($"exit {Label} from {other.Owner.Name}");
        OnExit?.Invoke(this, other);
    }
}
