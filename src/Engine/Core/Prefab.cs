namespace Conquest.Engine;

/// <summary>
/// A template: a builder that makes a fresh object tree each time it is instantiated. The builder receives the
/// new root (already named) while it is outside every scene, so no hook runs until the finished tree is placed;
/// the active flags the builder leaves are kept, so an inactive template gives an inactive copy that wakes when
/// activated. Data assets the builder hands to components are shared references, never copied.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> _build;

    public Prefab(string name, Action<GameObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    internal void Build(GameObject root) => _build(root);

    public override string ToString() => $"Prefab '{Name}'";
}
