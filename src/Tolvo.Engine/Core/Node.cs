namespace Tolvo.Engine;

/// <summary>
/// A named object in the scene tree, with a local transform and components. Activity is inherited: a node is
/// active in the hierarchy when it and all its ancestors are active and it is under a live root.
/// Coordinates are left-handed (+x right, +y up, +z forward); Euler angles in degrees apply z, then x, then y.
/// </summary>
public class Node
{
    readonly List<Node> children = [];
    readonly List<Component> components = [];
    Node? parent;
    bool activeSelf = true;
    bool activeInHierarchy;
    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    Matrix4x4 world = Matrix4x4.Identity;
    bool worldDirty = true;

    public Node(string name = "Node") => Name = name;

    public string Name { get; set; }

    /// <summary>Free tag for lookups, e.g. a collider layer or a template id.</summary>
    public string? Tag { get; set; }

    public Node? Parent => parent;

    public IReadOnlyList<Node> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>True for the roots that the runtime keeps alive; their subtrees can be active.</summary>
    public bool IsRoot { get; internal set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>The scene that owns this subtree, or null for a persistent root or a detached tree.</summary>
    public Scene? Scene => IsRoot ? OwnerScene : parent?.Scene;

    internal Scene? OwnerScene { get; set; }

    public string Path => parent == null ? Name : $"{parent.Path}/{Name}";

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        activeSelf = value;
        RefreshActivity();
        OnActiveSelfChanged();
    }

    /// <summary>For subclasses that react to their own activation (layout, for one).</summary>
    protected virtual void OnActiveSelfChanged() { }

    // ---- transform ----

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkWorldDirty(); } }

    public Quaternion LocalRotation { get => localRotation; set { localRotation = value; MarkWorldDirty(); } }

    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkWorldDirty(); } }

    /// <summary>Local Euler angles in degrees, applied z, x, y.</summary>
    public Vector3 LocalEuler
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    /// <summary>Local to world, row-vector convention of System.Numerics (v * M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (worldDirty)
            {
                world = parent == null ? LocalMatrix : LocalMatrix * parent.WorldMatrix;
                worldDirty = false;
            }
            return world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    /// <summary>World rotation: the local rotation, then the parent's.</summary>
    public Quaternion Rotation
    {
        get => parent == null ? localRotation : Quaternion.Concatenate(localRotation, parent.Rotation);
        set => LocalRotation = parent == null ? value : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Rotation));
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(worldPoint, inv);
    }

    protected void MarkWorldDirty()
    {
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.MarkWorldDirty();
        OnTransformChanged();
    }

    protected virtual void OnTransformChanged() { }

    // ---- tree ----

    /// <summary>Adds children in order and returns this node, so trees can be written as expressions.</summary>
    public Node Add(params Node?[] nodes)
    {
        foreach (var n in nodes)
            if (n != null) n.SetParent(this);
        return this;
    }

    public void SetParent(Node? newParent, int index = -1)
    {
        if (newParent == this) throw new InvalidOperationException("A node cannot be its own parent");
        for (var p = newParent; p != null; p = p.parent)
            if (p == this) throw new InvalidOperationException("A node cannot be parented under its own descendant");
        parent?.children.Remove(this);
        parent?.OnChildrenChanged();
        parent = newParent;
        if (newParent != null)
        {
            if (index < 0 || index > newParent.children.Count) newParent.children.Add(this);
            else newParent.children.Insert(index, this);
            newParent.OnChildrenChanged();
        }
        worldDirty = false;
        MarkWorldDirty();
        RefreshActivity();
    }

    public int SiblingIndex
    {
        get => parent?.children.IndexOf(this) ?? 0;
        set
        {
            if (parent == null) return;
            parent.children.Remove(this);
            parent.children.Insert(Math.Clamp(value, 0, parent.children.Count), this);
            parent.OnChildrenChanged();
        }
    }

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    protected virtual void OnChildrenChanged() { }

    /// <summary>Finds a descendant by a slash-separated path of names, or by a bare name anywhere below.</summary>
    public Node? Find(string path)
    {
        if (path.Contains('/'))
        {
            Node? cur = this;
            foreach (var part in path.Split('/'))
            {
                cur = cur?.children.FirstOrDefault(c => c.Name == part);
                if (cur == null) return null;
            }
            return cur;
        }
        foreach (var c in children)
        {
            if (c.Name == path) return c;
            if (c.Find(path) is { } hit) return hit;
        }
        return null;
    }

    public IEnumerable<Node> Descendants()
    {
        foreach (var c in children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    public void DestroyChildren()
    {
        foreach (var c in children.ToArray()) c.Destroy();
    }

    /// <summary>Disables, destroys and detaches this subtree at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        foreach (var c in children.ToArray()) c.Destroy();
        if (activeInHierarchy)
        {
            activeInHierarchy = false;
            foreach (var comp in components) Runtime.Refresh(comp);
            OnHierarchyActiveChanged(false);
        }
        foreach (var comp in components) comp.RunDestroy();
        IsDestroyed = true;
        OnDestroyed();
        if (parent != null)
        {
            parent.children.Remove(this);
            parent.OnChildrenChanged();
            parent = null;
        }
        if (IsRoot) Runtime.RemoveRoot(this);
    }

    protected virtual void OnDestroyed() { }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed node '{Name}'");
        component.Attach(this);
        components.Add(component);
        if (activeInHierarchy)
        {
            component.RunAwake();
            Runtime.Refresh(component);
        }
        return component;
    }

    /// <summary>Adds a component and returns the node, for expression trees.</summary>
    public Node With<T>(T component) where T : Component
    {
        AddComponent(component);
        return this;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if ((includeInactive || activeInHierarchy) && GetComponent<T>() is { } self) return self;
        foreach (var c in children)
            if (c.GetComponentInChildren<T>(includeInactive) is { } hit) return hit;
        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) yield break;
        foreach (var c in components.OfType<T>()) yield return c;
        foreach (var child in children)
            foreach (var c in child.GetComponentsInChildren<T>(includeInactive)) yield return c;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n.parent)
            if (n.GetComponent<T>() is { } hit) return hit;
        return null;
    }

    internal void RemoveComponent(Component component)
    {
        if (!components.Remove(component)) return;
        if (component.registered) { component.registered = false; Runtime.Unregister(component); component.RunDisable(); }
        component.RunDestroy();
    }

    // ---- activity ----

    internal void RefreshActivity()
    {
        var should = activeSelf && !IsDestroyed && (IsRoot ? true : parent is { activeInHierarchy: true });
        if (should == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = should;
        if (should)
        {
            foreach (var comp in components.ToArray()) comp.RunAwake();
        }
        foreach (var comp in components.ToArray()) Runtime.Refresh(comp);
        foreach (var c in children.ToArray()) c.RefreshActivity();
        OnHierarchyActiveChanged(should);
    }

    /// <summary>Called after this node became active or inactive in the hierarchy.</summary>
    protected virtual void OnHierarchyActiveChanged(bool active) { }

    public override string ToString() => Path;
}
