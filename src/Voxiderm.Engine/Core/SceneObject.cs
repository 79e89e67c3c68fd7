using System.Diagnostics.CodeAnalysis;

namespace Voxiderm.Engine;

/// <summary>An object of a scene: a name, a tag, an own active flag, a transform and components.</summary>
public sealed class SceneObject
{
    internal readonly List<Component> components = new();
    private bool activeFlag = true;
    // Its place in the hierarchy order, as the world's walk numbered by placeWalk gave it.
    internal int place, placeWalk;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        this.name = name;
        transform = new Transform(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public Transform transform { get; }
    public World? world { get; private set; }
    public bool destroyed { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    public bool activeSelf => activeFlag;

    /// <summary>Active in the hierarchy: its own flag and the flag of every ancestor are set.</summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
                if (!t.gameObject.activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (activeFlag == value) return;
        bool was = activeInHierarchy;
        activeFlag = value;
        if (world != null) world.structureVersion++;
        OnActiveChanged(was);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        c.gameObject = this;
        components.Add(c);
        if (world != null)
        {
            world.ComponentAdded(c);
            if (activeInHierarchy) world.Activate(c);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) yield return t;
    }

    /// <summary>Components of this object and its descendants in hierarchy order (depth first).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        // Without inactive ones, an object below an inactive ancestor has nothing to give.
        if (!includeInactive && !activeInHierarchy) return list;
        Collect(this, list, includeInactive);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var all = GetComponentsInChildren<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    private static void Collect<T>(SceneObject o, List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !o.activeSelf) return;
        foreach (var c in o.components)
            if (c is T t && !c.destroyed) list.Add(t);
        foreach (var child in o.transform.children)
            Collect(child.gameObject, list, includeInactive);
    }

    /// <summary>This object and its descendants, depth first.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in transform.children.ToArray())
            foreach (var o in child.gameObject.SelfAndDescendants())
                yield return o;
    }

    internal void AttachToWorld(World w)
    {
        JoinWorld(w);
        w.HierarchyChanged();
        if (activeInHierarchy) ActivateSubtree(w);
    }

    private void JoinWorld(World w)
    {
        if (world != w)
        {
            world = w;
            foreach (var c in components) w.ComponentAdded(c);
        }
        foreach (var child in transform.children) child.gameObject.JoinWorld(w);
    }

    /// <summary>Numbers this object and its descendants in hierarchy order (depth first), from <paramref name="index"/> on.</summary>
    internal void Number(int walk, ref int index)
    {
        placeWalk = walk;
        place = index++;
        foreach (var child in transform.children) child.gameObject.Number(walk, ref index);
    }

    // The hooks below may add components or children: those added during the walk are not visited
    // (components are never taken out of the list, so its first entries are the ones there at the start).
    private void ActivateSubtree(World w)
    {
        if (!activeSelf) return;
        for (int i = 0, n = components.Count; i < n; i++) w.Activate(components[i]);
        foreach (var child in Snapshot(transform.children)) child.gameObject.ActivateSubtree(w);
    }

    /// <summary>A copy of a list of children to walk while hooks run; none made for a leaf.</summary>
    private static Transform[] Snapshot(List<Transform> children) => children.Count == 0 ? Array.Empty<Transform>() : children.ToArray();

    /// <summary>Runs enable or disable hooks on the subtree after an active flag or the parent changed.</summary>
    internal void OnActiveChanged(bool wasActiveInHierarchy)
    {
        bool now = activeInHierarchy;
        if (now == wasActiveInHierarchy || world == null) return;
        if (now) ActivateSubtree(world);
        else DeactivateSubtree(world, true);
    }

    // The object whose flag was just cleared is the root of the change; below it, objects that
    // were already inactive on their own had nothing active to switch off.
    private void DeactivateSubtree(World w, bool root)
    {
        if (!root && !activeSelf) return;
        for (int i = 0, n = components.Count; i < n; i++) w.Deactivate(components[i]);
        foreach (var child in Snapshot(transform.children)) child.gameObject.DeactivateSubtree(w, false);
    }

    internal void NotifyTransformChanged(Transform origin)
    {
        foreach (var c in components)
            if (c is ITransformListener l) l.OnTransformChanged(origin);
    }

    internal void NotifyParentChanged()
    {
        for (int i = 0, n = components.Count; i < n; i++)
            if (!components[i].destroyed) components[i].OnTransformParentChanged();
        foreach (var child in Snapshot(transform.children)) child.gameObject.NotifyParentChanged();
    }

    public override string ToString() => name;
}

/// <summary>Told when its transform, or a transform above it, moves.</summary>
internal interface ITransformListener
{
    void OnTransformChanged(Transform origin);
}
