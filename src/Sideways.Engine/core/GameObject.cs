namespace Sideways.Engine;

/// <summary>
/// A node of a scene: a name, a tag, an active flag, a <see cref="Transform"/> and components.
/// A new object goes into the scene being built, else the active scene; inside a template build it
/// goes into the template's tree, outside every scene.
/// </summary>
public sealed class GameObject : Object
{
    internal readonly List<Component> components = new(4);
    internal Transform transformField;
    internal Scene? sceneField;
    internal bool activeSelfField = true;
    internal bool activeInHierarchyField;
    internal int registryIndex = -1;

    public override string name { get; set; }

    /// <summary>Free text; "Untagged" by default. Found by <see cref="FindWithTag"/>.</summary>
    public string tag { get; set; } = "Untagged";

    public int layer { get; set; }

    public GameObject() : this("GameObject") { }

    public GameObject(string name) : this(name, SceneManager.creationScene, true) { }

    GameObject(string name, Scene? scene, bool _)
    {
        this.name = name;
        transformField = new Transform();
        transformField.gameObject = this;
        components.Add(transformField);
        Lifecycle.Attach(this, scene);
    }

    /// <summary>An object placed straight into a scene (or a template tree), used when copying trees.</summary>
    internal static GameObject CreateDetached(string name, Scene? scene) => new(name, scene, true);

    /// <summary>Creates an object under a parent (local position zero) with the given components.</summary>
    public GameObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) transformField.SetParent(parent, false);
    }

    public Transform transform => transformField;

    /// <summary>The scene that holds the object; null for a template's objects.</summary>
    public Scene? scene => sceneField;

    /// <summary>The object's own active flag.</summary>
    public bool activeSelf => activeSelfField;

    /// <summary>Active itself and all its parents active too.</summary>
    public bool activeInHierarchy => activeInHierarchyField;

    /// <summary>True for objects of a template (outside every scene).</summary>
    public bool isTemplate => sceneField == null;

    /// <summary>
    /// Switches the object on or off. Components of objects that become active in the hierarchy get
    /// <c>Awake</c> (first time) and <c>OnEnable</c>; of objects that become inactive, <c>OnDisable</c>,
    /// and their routines stop.
    /// </summary>
    public void SetActive(bool value)
    {
        if (activeSelfField == value) return;
        activeSelfField = value;
        Lifecycle.RefreshActivation(this);
    }

    public bool CompareTag(string t) => tag == t;

    /// <summary>Adds a component; on an active object of a running scene it gets Awake and OnEnable at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component c)
    {
        if (c is Transform t)
        {
            transformField.ReplaceWith(t);
            return t;
        }
        c.gameObject = this;
        components.Add(c);
        Lifecycle.ComponentAdded(c);
        return c;
    }

    /// <summary>The first component of a type (a class or an interface) on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i].isDestroyed) return list[i];
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var found = new List<T>();
        GetComponents(found, append: true);
        return found.ToArray();
    }

    /// <summary>Fills a caller-owned list (cleared first unless appending); allocates nothing itself.</summary>
    public void GetComponents<T>(List<T> results, bool append = false) where T : class
    {
        if (!append) results.Clear();
        var list = components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i].isDestroyed) results.Add(t);
    }

    /// <summary>
    /// The first component of a type on this object or below it, depth-first with parents before
    /// children and siblings in order; inactive objects only when asked.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        FindInChildren<T>(this, includeInactive);

    static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchyField) return null;
        var own = go.GetComponent<T>();
        if (own != null) return own;
        var children = go.transformField.children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindInChildren<T>(children[i].gameObject, includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every component of a type on this object and below it, in hierarchy order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        GetComponentsInChildren(found, includeInactive);
        return found.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(this, results, includeInactive);
    }

    static void CollectInChildren<T>(GameObject go, List<T> results, bool includeInactive) where T : class
    {
        if (!includeInactive && !go.activeInHierarchyField) return;
        go.GetComponents(results, append: true);
        var children = go.transformField.children;
        for (int i = 0; i < children.Count; i++)
            CollectInChildren(children[i].gameObject, results, includeInactive);
    }

    /// <summary>The first component of a type on this object or its parents.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transformField; t != null; t = t.parentField)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>The first active object with the tag in the running scenes, or null.</summary>
    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Lifecycle.AllObjects())
            if (go.activeInHierarchyField && go.tag == tag) return go;
        return null;
    }

    public static GameObject? FindGameObjectWithTag(string tag) => FindWithTag(tag);

    /// <summary>Every active object with the tag in the running scenes.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var go in Lifecycle.AllObjects())
            if (go.activeInHierarchyField && go.tag == tag) found.Add(go);
        return found.ToArray();
    }

    /// <summary>The first active object with the name in the running scenes, or null.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var go in Lifecycle.AllObjects())
            if (go.activeInHierarchyField && go.name == name) return go;
        return null;
    }
}
