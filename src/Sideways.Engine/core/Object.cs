using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Base of everything that lives in a scene: game objects and their components. A destroyed object
/// compares equal to null (<c>obj == null</c>, <see cref="IsAlive"/>), so a reference kept past a
/// scene change reads as gone instead of pointing at a dead object.
/// </summary>
public abstract class Object
{
    /// <summary>The name; for a component, the name of its game object.</summary>
    public virtual string name { get; set; } = "";

    internal bool isDestroyed;
    internal bool destroyQueued;

    /// <summary>True for an object that exists and was not destroyed.</summary>
    public static bool IsAlive(Object? o) => o is not null && !o.isDestroyed;

    public static bool operator ==(Object? a, Object? b)
    {
        bool aliveA = IsAlive(a), aliveB = IsAlive(b);
        if (!aliveA || !aliveB) return aliveA == aliveB;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(Object? a, Object? b) => !(a == b);

    public static implicit operator bool(Object? o) => IsAlive(o);

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => $"{name} ({GetType().Name})";

    /// <summary>
    /// Destroys a game object (with its children) or a component at the end of the frame, after
    /// drawing: <c>OnDisable</c> then <c>OnDestroy</c>. With a delay, at the end of the frame in which
    /// that many seconds of game time have passed.
    /// </summary>
    public static void Destroy(Object? obj, float delay = 0f)
    {
        if (!IsAlive(obj)) return;
        if (obj is Transform)
        {
            Debug.LogError("A Transform cannot be destroyed; destroy its game object instead.");
            return;
        }
        Lifecycle.QueueDestroy(obj!, delay);
    }

    /// <summary>Destroys at once, inside the current call. For set-up and tests.</summary>
    public static void DestroyImmediate(Object? obj)
    {
        if (!IsAlive(obj)) return;
        Lifecycle.DestroyNow(obj!);
    }

    /// <summary>Keeps the root of this object's tree alive across scene changes.</summary>
    public static void DontDestroyOnLoad(Object? obj)
    {
        if (!IsAlive(obj)) return;
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go == null) return;
        SceneManager.MakePersistent(go.transform.root.gameObject);
    }

    /// <summary>Copies a game object tree (or the tree of a component, returning the copy's component).</summary>
    public static T Instantiate<T>(T original) where T : Object => TemplateCopier.Copy(original, null, null, null);

    public static T Instantiate<T>(T original, Transform? parent) where T : Object =>
        TemplateCopier.Copy(original, null, null, parent);

    /// <summary>Copies a tree and places the copy's root at a world position and rotation.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation) where T : Object =>
        TemplateCopier.Copy(original, position, rotation, null);

    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent) where T : Object =>
        TemplateCopier.Copy(original, position, rotation, parent);

    /// <summary>The first live component of a type in the loaded scenes (active objects only).</summary>
    public static T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in Lifecycle.AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Every live component of a type in the loaded scenes (active objects only).</summary>
    public static T[] FindObjectsOfType<T>() where T : class
    {
        var found = new List<T>();
        foreach (var go in Lifecycle.AllObjects())
        {
            if (!go.activeInHierarchy) continue;
            go.GetComponents(found, append: true);
        }
        return found.ToArray();
    }
}
