using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Tilefall.Platform;

/// <summary>
/// Behaviour or looks attached to a <see cref="ViewObject"/>. The creation step runs
/// when the object first becomes active, the start step on the component's first
/// frame, the per-frame step every frame while the object is active in the tree.
/// </summary>
// The per-frame loop asks each kind which steps it overrides, and copying an object walks
// its fields: the members are kept for reflection in a build compiled ahead of time too.
[DynamicallyAccessedMembers(Members)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes Members = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    private static readonly Dictionary<Type, bool> UpdateOverridden = new();
    private static readonly Dictionary<Type, FieldInfo[]> ReferenceFields = new();

    private ViewObject? _owner;

    public ViewObject Owner => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");
    public bool Enabled { get; set; } = true;
    public bool IsAwake { get; private set; }
    public bool IsStarted { get; private set; }
    public bool IsDestroyed { get; private set; }
    public bool IsAttached => _owner != null;

    public GameHost Host => Owner.Host;
    public float DeltaTime => Owner.Host.DeltaTime;
    public TweenEngine Tweens => Owner.Host.Tweens;
    public bool ActiveAndEnabled => Enabled && !IsDestroyed && _owner != null && _owner.ActiveInHierarchy;

    /// <summary>Creation step: runs once, when the object first becomes active.</summary>
    protected virtual void Awake() { }

    /// <summary>Start step: runs once, on the first frame the component is active, before its first per-frame step.</summary>
    protected virtual void Start() { }

    /// <summary>Per-frame step.</summary>
    protected virtual void Update() { }

    /// <summary>This object's collider has left <paramref name="other"/>, a trigger (or the other way round).</summary>
    public virtual void OnTriggerExit(BoxCollider2D other) { }

    /// <summary>Called on the copy after a template copy, to deep-copy private buffers the copy must not share.</summary>
    protected virtual void OnCloned() { }

    // Asked for every component every frame: answered once per instance.
    private sbyte _hasUpdate = -1;

    internal bool HasUpdate
    {
        get
        {
            if (_hasUpdate < 0) _hasUpdate = LookUpHasUpdate() ? (sbyte)1 : (sbyte)0;
            return _hasUpdate == 1;
        }
    }

    private bool LookUpHasUpdate()
    {
        var type = GetType();
        lock (UpdateOverridden)
        {
            if (!UpdateOverridden.TryGetValue(type, out var has))
            {
                var m = type.GetMethod(nameof(Update), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
                has = m != null && m.DeclaringType != typeof(Component);
                var s = type.GetMethod(nameof(Start), BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
                has |= s != null && s.DeclaringType != typeof(Component);
                UpdateOverridden[type] = has;
            }
            return has;
        }
    }

    internal void Attach(ViewObject owner) => _owner = owner;

    internal void MarkDestroyed() => IsDestroyed = true;

    internal void RunAwake()
    {
        if (IsAwake || IsDestroyed) return;
        IsAwake = true;
        Awake();
    }

    internal void RunStart()
    {
        IsStarted = true;
        Start();
    }

    internal void RunUpdate() => Update();

    // ----- conveniences that read like the game's own vocabulary -----

    /// <summary>Starts a timed routine owned by this component. Its first step runs now, inside this call.</summary>
    public Routine StartRoutine(string name, IEnumerator<Wait> body) => Host.Routines.Start(this, name, body);

    public void StopRoutine(string name) => Host.Routines.Stop(this, name);

    public void StopAllRoutines() => Host.Routines.StopAll(this);

    /// <summary>Runs <paramref name="action"/> once, <paramref name="seconds"/> of game time from now.</summary>
    public DelayedCall Invoke(string name, float seconds, Action action) => Host.Delays.Schedule(this, name, seconds, action);

    public void CancelInvoke(string name) => Host.Delays.Cancel(this, name);

    // ----- template copies -----

    internal Component ShallowCopy()
    {
        var copy = (Component)MemberwiseClone();
        copy._owner = null;
        copy.IsAwake = false;
        copy.IsStarted = false;
        copy.IsDestroyed = false;
        return copy;
    }

    // Lists of a copied component are made anew through the list's own constructor.
    [DynamicDependency(DynamicallyAccessedMemberTypes.PublicConstructors, typeof(List<>))]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only List<T> is made here, and its constructors are kept by the dependency above.")]
    internal void RemapReferences(Dictionary<object, object> map)
    {
        foreach (var field in FieldsOf(GetType()))
        {
            var value = field.GetValue(this);
            if (value == null) continue;
            switch (value)
            {
                case ViewObject or Component or Delegate:
                    var mapped = Remapped(value, map);
                    if (!ReferenceEquals(mapped, value)) field.SetValue(this, mapped);
                    break;
                case Array { Rank: 1 } array:
                    var arrayCopy = (Array)array.Clone();
                    for (var i = 0; i < arrayCopy.Length; i++)
                    {
                        var item = arrayCopy.GetValue(i);
                        if (item != null) arrayCopy.SetValue(Remapped(item, map), i);
                    }
                    field.SetValue(this, arrayCopy);
                    break;
                case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
                    var listCopy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                        listCopy.Add(item == null ? null : Remapped(item, map));
                    field.SetValue(this, listCopy);
                    break;
            }
        }
        OnCloned();
    }

    /// <summary>
    /// The copy's counterpart of a part of the template, or the value itself. A handler
    /// bound to a component of the template (a button's click, say) is bound to that
    /// component's copy; handlers that close over anything else stay as they are.
    /// </summary>
    private static object Remapped(object value, Dictionary<object, object> map)
    {
        if (map.TryGetValue(value, out var mapped)) return mapped;
        if (value is not Delegate handler) return value;
        var parts = handler.GetInvocationList();
        var changed = false;
        for (var i = 0; i < parts.Length; i++)
        {
            if (parts[i].Target is not { } target || !map.TryGetValue(target, out var newTarget)) continue;
            parts[i] = Delegate.CreateDelegate(parts[i].GetType(), newTarget, parts[i].Method);
            changed = true;
        }
        return changed ? Delegate.Combine(parts)! : value;
    }

    // Every type walked is a component, whose members the annotation on Component keeps.
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "The base types walked are components too.")]
    [UnconditionalSuppressMessage("Trimming", "IL2114", Justification = "Called only with a component's own type.")]
    private static FieldInfo[] FieldsOf([DynamicallyAccessedMembers(Members)] Type type)
    {
        lock (ReferenceFields)
        {
            if (ReferenceFields.TryGetValue(type, out var cached)) return cached;
            var fields = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string))
                        fields.Add(f);
            cached = fields.ToArray();
            ReferenceFields[type] = cached;
            return cached;
        }
    }
}
