namespace Funfair.Engine;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    SceneObject? owner;
    bool removed;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a scene object");
    public Transform Transform => SceneObject.Transform;
    public string Tag { get => SceneObject.Tag; set => SceneObject.Tag = value; }
    public string Name => SceneObject.Name;
    /// <summary>True once the component or its object was destroyed; a removed component never comes back.</summary>
    public bool IsDestroyed => owner == null || removed || owner.IsDestroyed;

    internal void Attach(SceneObject obj) => owner = obj;

    /// <summary>Taken off its object by <see cref="SceneObject.Destroy(Component?)"/>; the owner stays readable.</summary>
    internal void MarkRemoved() => removed = true;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(results, includeInactive);
    public bool CompareTag(string tag) => SceneObject.Tag == tag;

    /// <summary>Copies this component for <see cref="SceneObject.Instantiate"/>; fields are re-pointed afterwards.</summary>
    internal virtual Component CloneShallow() => (Component)MemberwiseClone();

    /// <summary>Called on a copy after every field was copied and re-pointed.</summary>
    internal virtual void AfterClone() { }

    public override string ToString() => owner == null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
