namespace Funfair.Engine;

/// <summary>One loaded scene: its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> roots = new();
    internal readonly List<Behaviour> held = new();

    public string Name { get; }
    /// <summary>False while the scene is being built: its behaviours wait for the build to end.</summary>
    public bool Awake { get; internal set; }
    public IReadOnlyList<SceneObject> Roots => roots;

    internal Scene(string name) { Name = name; }

    public override string ToString() => Name;
}
