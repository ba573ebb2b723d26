using System.Numerics;

namespace Funfair.Engine;

/// <summary>An object of the scene: a name, a tag, an active flag, a transform and components.</summary>
public sealed class SceneObject
{
    public const string DefaultTag = "Untagged";

    internal readonly List<Component> components = new(2);
    bool activeSelf = true;
    bool activeInHierarchy;
    Scene? scene;

    public string Name { get; set; }
    public string Tag { get; set; } = DefaultTag;
    /// <summary>A physics layer number (0..31); colliders filter ray casts by it.</summary>
    public int Layer { get; set; }
    public Transform Transform { get; }
    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;
    public bool IsDestroyed { get; private set; }
    public Scene? Scene => scene;
    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates an active object in the scene being built or played, under <paramref name="parent"/> if given.</summary>
    public SceneObject(string name, SceneObject? parent = null)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        components.Add(Transform);
        if (parent != null)
        {
            scene = parent.scene;
            parent.Transform.AttachChildRaw(Transform);
            activeInHierarchy = parent.activeInHierarchy;
        }
        else
        {
            scene = Runtime.TargetScene;
            scene.roots.Add(this);
            activeInHierarchy = true;
        }
    }

    public override string ToString() => Name;

    public string Path => Transform.Parent == null ? Name : Transform.Parent.SceneObject.Path + "/" + Name;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    internal Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed");
        c.Attach(this);
        components.Add(c);
        if (c is Behaviour b) b.Attached();
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (c is T t) list.Add(t);
        return list.ToArray();
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>As <see cref="GetComponentsInChildren{T}(bool)"/>, into <paramref name="results"/> (cleared first), so a lookup made every frame makes no garbage.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in components) if (c is T t) list.Add(t);
        foreach (var child in Transform.children) child.SceneObject.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // ---- activation ----

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed) return;
        activeSelf = value;
        HierarchyChanged();
    }

    /// <summary>Recomputes the effective active state of this subtree after a change of flag or parent.</summary>
    internal void HierarchyChanged()
    {
        bool parentActive = Transform.Parent == null ? scene != null : Transform.Parent.SceneObject.activeInHierarchy;
        bool now = activeSelf && parentActive;
        if (now == activeInHierarchy) return;
        var affected = Runtime.RentBehaviourList();
        try
        {
            SetHierarchyState(now, affected);
            if (now) Runtime.Activate(affected);
            else Runtime.Deactivate(affected);
        }
        finally { Runtime.ReturnBehaviourList(affected); }
    }

    void SetHierarchyState(bool active, List<Behaviour> affected)
    {
        if (activeInHierarchy == active) return;
        activeInHierarchy = active;
        foreach (var c in components) if (c is Behaviour b) affected.Add(b);
        foreach (var child in Transform.children)
            if (child.SceneObject.activeSelf) child.SceneObject.SetHierarchyState(active, affected);
    }

    // ---- scene membership ----

    internal void DetachFromSceneRoots() => scene?.roots.Remove(this);

    internal void AttachToSceneRoots(Scene? s)
    {
        if (s != null && !s.roots.Contains(this)) s.roots.Add(this);
    }

    internal int RootIndex() => scene?.roots.IndexOf(this) ?? -1;

    internal void MoveToScene(Scene? target)
    {
        scene = target;
        foreach (var child in Transform.children) child.SceneObject.MoveToScene(target);
    }

    /// <summary>Moves a root object and its subtree to another scene (used for kept objects).</summary>
    internal void Reassign(Scene target)
    {
        if (Transform.Parent != null) throw new InvalidOperationException("only root objects move between scenes");
        DetachFromSceneRoots();
        MoveToScene(target);
        target.roots.Add(this);
    }

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        activeInHierarchy = false;
    }

    /// <summary>Tears the subtree out of the scene without notifications (callers notify first).</summary>
    internal void Unlink()
    {
        if (Transform.Parent != null) Transform.DetachFromParentRaw();
        else DetachFromSceneRoots();
        scene = null;
    }

    // ---- statics ----

    /// <summary>Deep-copies <paramref name="template"/> with its components; references into the copied tree point to the copies.</summary>
    public static SceneObject Instantiate(SceneObject template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
    {
        var copy = Templates.Copy(template, parent);
        copy.Transform.SetPositionAndRotation(position, rotation);
        Templates.Wake(copy);
        return copy;
    }

    public static SceneObject Instantiate(SceneObject template, SceneObject? parent = null)
    {
        var copy = Templates.Copy(template, parent);
        Templates.Wake(copy);
        return copy;
    }

    public static T Instantiate<T>(T template, Vector3 position, Quaternion rotation, SceneObject? parent = null) where T : Component
    {
        // The counterpart is looked up before the copy wakes: its handlers may copy other templates.
        var copy = Templates.Copy(template.SceneObject, parent, out var map);
        copy.Transform.SetPositionAndRotation(position, rotation);
        try { return (T)Templates.Counterpart(template, copy, map); }
        finally { Templates.Wake(copy); }
    }

    /// <summary>Destroys the object and its children at the end of the frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        Runtime.QueueDestroy(obj, delay);
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component == null || component is Transform) return;
        Runtime.QueueDestroy(component);
    }

    internal void RemoveComponentRaw(Component c) => components.Remove(c);

    /// <summary>Keeps the object (its root) alive when another scene replaces this one.</summary>
    public static void KeepAcrossScenes(SceneObject obj) => Runtime.Keep(obj.Transform.Root.SceneObject);

    /// <summary>The first component of this type on an object active in the scene, or null.</summary>
    public static T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        foreach (var root in Runtime.AllRoots())
        {
            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public static T[] FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Runtime.AllRoots()) root.CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>The first object with this name, active or not.</summary>
    public static SceneObject? Find(string name)
    {
        foreach (var root in Runtime.AllRoots())
        {
            if (root.Name == name) return root;
            var t = root.Transform.FindDeep(name);
            if (t != null) return t.SceneObject;
        }
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        foreach (var root in Runtime.AllRoots())
        {
            var found = FindTag(root, tag);
            if (found != null) return found;
        }
        return null;
    }

    static SceneObject? FindTag(SceneObject o, string tag)
    {
        if (!o.activeInHierarchy) return null;
        if (o.Tag == tag) return o;
        foreach (var c in o.Transform.children)
        {
            var f = FindTag(c.SceneObject, tag);
            if (f != null) return f;
        }
        return null;
    }

    internal void SetActiveRaw(bool self, bool inHierarchy)
    {
        activeSelf = self;
        activeInHierarchy = inHierarchy;
    }
}
