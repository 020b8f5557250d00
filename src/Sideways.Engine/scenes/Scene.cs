namespace Sideways.Engine;

/// <summary>
/// A set of objects built by a scene builder. A scene is live once it has finished loading: only
/// objects of live scenes get lifecycle calls and are found by tag.
/// </summary>
public sealed class Scene
{
    internal readonly List<GameObject> objects = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>The scene's build number, or −1 for the persistent scene.</summary>
    public int buildIndex { get; }

    /// <summary>True once loading finished and until the scene is unloaded.</summary>
    public bool isLoaded => isLive;

    internal bool isLive;

    internal void AddObject(GameObject go)
    {
        go.registryIndex = objects.Count;
        objects.Add(go);
    }

    internal void RemoveObject(GameObject go)
    {
        int i = go.registryIndex;
        if (i < 0 || i >= objects.Count || !ReferenceEquals(objects[i], go)) i = objects.IndexOf(go);
        if (i < 0) return;
        objects.RemoveAt(i);
        for (int k = i; k < objects.Count; k++) objects[k].registryIndex = k;
        go.registryIndex = -1;
    }

    /// <summary>The objects without a parent, in creation order.</summary>
    public GameObject[] GetRootGameObjects()
    {
        var roots = new List<GameObject>();
        foreach (var go in objects)
            if (go.transformField.parentField == null && !go.isDestroyed) roots.Add(go);
        return roots.ToArray();
    }

    public int rootCount
    {
        get
        {
            int n = 0;
            foreach (var go in objects)
                if (go.transformField.parentField == null && !go.isDestroyed) n++;
            return n;
        }
    }

    public override string ToString() => $"{name} ({buildIndex})";
}
