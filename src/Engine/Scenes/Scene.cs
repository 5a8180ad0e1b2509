using System.Numerics;

namespace Conquest.Engine;

/// <summary>
/// A scene: an ordered list of root objects. While its builder runs the scene is not live, so no hook runs;
/// when the builder returns, the roots are activated in order (parent first, in hierarchy order).
/// </summary>
public sealed class Scene
{
    internal readonly List<Transform> RootTransforms = [];
    private readonly World _world;

    internal Scene(World world, int buildIndex, string name)
    {
        _world = world;
        BuildIndex = buildIndex;
        Name = name;
    }

    /// <summary>The build index it was loaded from; -1 for the world's first, unnamed scene and for the one that holds kept objects.</summary>
    public int BuildIndex { get; }

    public string Name { get; }

    public World World => _world;

    /// <summary>True from the end of its build until it is torn down.</summary>
    public bool IsLoaded => IsLive;

    public int RootCount => RootTransforms.Count;

    internal bool IsLive { get; set; }

    public GameObject[] GetRootObjects()
    {
        var roots = new GameObject[RootTransforms.Count];
        for (int i = 0; i < roots.Length; i++)
        {
            roots[i] = RootTransforms[i].Owner;
        }

        return roots;
    }

    /// <summary>Makes a new root object at the end of this scene's roots.</summary>
    public GameObject CreateObject(string name)
    {
        var go = new GameObject(_world, name);
        AddRoot(go);
        _world.Lifecycle.RefreshFrom(go);
        return go;
    }

    /// <summary>Builds a template as a root of this scene at a world pose.</summary>
    public GameObject Instantiate(Prefab prefab, Vector3 position, Quaternion rotation) =>
        _world.Instantiate(prefab, position, rotation, parent: null, scene: this);

    public GameObject Instantiate(Prefab prefab) => _world.Instantiate(prefab, parent: null, scene: this);

    public override string ToString() => $"Scene {BuildIndex} '{Name}'";

    internal void AddRoot(GameObject go)
    {
        RootTransforms.Add(go.TransformInternal);
        _world.Lifecycle.SetSceneRecursive(go, this);
    }

    internal void RemoveRoot(GameObject go) => RootTransforms.Remove(go.TransformInternal);
}
