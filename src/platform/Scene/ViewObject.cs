using System.Numerics;

namespace Tilefall.Platform;

/// <summary>
/// A node of the scene tree: a name, a place (local position and scale under its
/// parent), an active flag and the components that give it behaviour and looks.
/// </summary>
public sealed class ViewObject
{
    private readonly List<ViewObject> _children = new();
    private readonly List<Component> _components = new();
    private ViewObject? _parent;
    private Scene _scene;
    private bool _activeSelf = true;

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Vector3 LocalPosition { get; set; }
    public Vector3 LocalScale { get; set; } = Vector3.One;
    public bool IsDestroyed { get; private set; }

    /// <summary>Creates a root object of a scene.</summary>
    public ViewObject(Scene scene, string name)
    {
        _scene = scene;
        Name = name;
        scene.AddRoot(this);
    }

    /// <summary>Creates a child object, placed after the parent's existing children.</summary>
    public ViewObject(ViewObject parent, string name)
    {
        _scene = parent._scene;
        Name = name;
        _parent = parent;
        parent._children.Add(this);
        parent.ChildrenVersion++;
    }

    public Scene Scene => _scene;
    public GameHost Host => _scene.Host;
    public ViewObject? Parent => _parent;
    public IReadOnlyList<ViewObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;
    public bool ActiveSelf => _activeSelf;
    /// <summary>Counts changes to the children: added, removed, reordered, switched on or off. A layout that saw this count has nothing new to place.</summary>
    public int ChildrenVersion { get; private set; }

    public bool ActiveInHierarchy
    {
        get
        {
            for (var o = this; o != null; o = o._parent)
                if (!o._activeSelf || o.IsDestroyed) return false;
            return true;
        }
    }

    public float LocalX
    {
        get => LocalPosition.X;
        set => LocalPosition = LocalPosition with { X = value };
    }

    public float LocalY
    {
        get => LocalPosition.Y;
        set => LocalPosition = LocalPosition with { Y = value };
    }

    public Vector3 WorldScale => _parent == null ? LocalScale : _parent.WorldScale * LocalScale;

    public Vector3 WorldPosition => _parent == null ? LocalPosition : _parent.WorldPosition + _parent.WorldScale * LocalPosition;

    /// <summary>
    /// Switches the object on or off. Switching on runs the creation step of every
    /// component that becomes active for the first time, at once, in tree order.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        if (_parent != null) _parent.ChildrenVersion++;
        if (active && _scene.IsLive && ActiveInHierarchy) AwakeSubtree();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AttachComponent(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (_scene.IsLive && ActiveInHierarchy) component.RunAwake();
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t) return t;
        return null;
    }

    public T RequireComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}.");

    /// <summary>The first component of type T on this object or below it, in tree order.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, e.g. "Panel/Title".</summary>
    public ViewObject? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/'))
        {
            ViewObject? next = null;
            foreach (var child in current._children)
                if (child.Name == part) { next = child; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    public string Path => _parent == null ? Name : _parent.Path + "/" + Name;

    /// <summary>Reorders the children (and so their drawing and layout order); equal ones keep their order.</summary>
    public void SortChildren(Comparison<ViewObject> comparison)
    {
        var order = new Dictionary<ViewObject, int>(_children.Count, ReferenceEqualityComparer.Instance);
        for (var i = 0; i < _children.Count; i++) order[_children[i]] = i;
        _children.Sort((a, b) =>
        {
            var c = comparison(a, b);
            return c != 0 ? c : order[a].CompareTo(order[b]);
        });
        ChildrenVersion++;
    }

    /// <summary>Moves the object under a new parent (or to the scene root), keeping its local placement.</summary>
    public void SetParent(ViewObject? parent)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Path}' cannot become a child of its own descendant '{parent!.Path}'.");
        var wasActive = ActiveInHierarchy;
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent.ChildrenVersion++;
        }
        else _scene.RemoveRoot(this);
        _parent = parent;
        if (parent != null)
        {
            _scene = parent._scene;
            parent._children.Add(this);
            parent.ChildrenVersion++;
        }
        else _scene.AddRoot(this);
        if (!wasActive && _scene.IsLive && ActiveInHierarchy) AwakeSubtree();
    }

    /// <summary>Removes the object and everything below it from the scene for good.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        MarkDestroyed();
        if (_parent != null)
        {
            _parent._children.Remove(this);
            _parent.ChildrenVersion++;
        }
        else _scene.RemoveRoot(this);
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var c in _components) c.MarkDestroyed();
        foreach (var child in _children) child.MarkDestroyed();
    }

    internal void AwakeSubtree()
    {
        // A creation step may switch its own object (or an ancestor) off again: what is
        // then inactive waits for its next activation, as it would have if never switched on.
        if (!ActiveInHierarchy) return;
        for (var i = 0; i < _components.Count; i++)
        {
            _components[i].RunAwake();
            if (!ActiveInHierarchy) return;
        }
        // Awake may change the tree; walk a copy so a child added or removed meanwhile is handled sanely.
        var count = _children.Count;
        if (count == 0) return;
        // A pooled copy: switching a tile's parts on during play must not allocate.
        var copy = System.Buffers.ArrayPool<ViewObject>.Shared.Rent(count);
        _children.CopyTo(copy);
        try
        {
            for (var i = 0; i < count; i++) copy[i].AwakeSubtree();
        }
        finally
        {
            Array.Clear(copy, 0, count);
            System.Buffers.ArrayPool<ViewObject>.Shared.Return(copy);
        }
    }

    /// <summary>
    /// Visits active objects depth-first, parents before children, in child order. The items of a
    /// pooled list (<see cref="ScrollView.Virtual"/>) that lie outside its view are skipped.
    /// </summary>
    internal void CollectActive(List<ViewObject> into)
    {
        if (!_activeSelf || IsDestroyed) return;
        into.Add(this);
        var list = _parent?.PooledListOf(this);
        if (list == null)
        {
            for (var i = 0; i < _children.Count; i++) _children[i].CollectActive(into);
            return;
        }
        var (first, sorted) = list.FirstItemInView();
        for (var i = first; i < _children.Count; i++)
        {
            var child = _children[i];
            if (list.Shows(child)) child.CollectActive(into);
            else if (sorted && list.IsBelowView(child)) break;
        }
    }

    // Asked once per object per walk: the components of a parent are few, and most have no scroll view.
    private ScrollView? PooledListOf(ViewObject content)
    {
        for (var i = 0; i < _components.Count; i++)
            if (_components[i] is ScrollView { Virtual: true, ItemHeight: > 0 } view && view.Content == content) return view;
        return null;
    }

    /// <summary>
    /// A deep copy of this object, its children and its components, placed under
    /// <paramref name="parent"/>. References that point inside the original subtree
    /// point to the matching part of the copy; references outside stay as they are.
    /// </summary>
    public ViewObject Clone(ViewObject? parent, string? name = null)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(parent, map);
        if (name != null) copy.Name = name;
        foreach (var pair in map)
            if (pair.Value is Component component) component.RemapReferences(map);
        if (copy._scene.IsLive && copy.ActiveInHierarchy) copy.AwakeSubtree();
        return copy;
    }

    private ViewObject CopyTree(ViewObject? parent, Dictionary<object, object> map)
    {
        // Taken first: a copy placed under the template (or under one of its children)
        // must not be copied into itself.
        var children = _children.ToArray();
        var copy = parent == null ? new ViewObject(_scene, Name) : new ViewObject(parent, Name);
        copy.Tag = Tag;
        copy.LocalPosition = LocalPosition;
        copy.LocalScale = LocalScale;
        copy._activeSelf = _activeSelf;
        map[this] = copy;
        foreach (var c in _components)
        {
            var cc = c.ShallowCopy();
            cc.Attach(copy);
            copy._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in children) child.CopyTree(copy, map);
        return copy;
    }

    public override string ToString() => Path;
}
