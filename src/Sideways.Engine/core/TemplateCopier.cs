/*
 * Builds an independent copy of an object tree in separate passes. CopyTree first clones the
 * objects and components shallowly and records each source and its copy in a map; RemapFields then
 * uses that map to redirect references held in component fields. Only after the copy has been
 * parented and placed does Lifecycle.RefreshActivation run, so Awake sees a finished tree. PlanFor
 * caches, per type, which fields need attention. TemplateBuild separately tracks whether a
 * template builder is running on the current thread.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Sideways.Engine;

/// <summary>While active, new objects go into a template tree outside every scene.</summary>
internal static class TemplateBuild
{
    /// <summary>
    /// A counter rather than a flag, so a builder that runs another builder is still active when
    /// the inner one returns. Each thread has its own.
    /// </summary>
    [ThreadStatic] static int depth;

    public static bool active => depth > 0;

    /// <summary>Runs a builder whose objects form a template (no lifecycle calls, never found by tag).</summary>
    public static GameObject Run(Func<GameObject> builder)
    {
        depth++;
        // The finally block restores the depth when the builder throws; otherwise this thread
        // would stay in template mode.
        try { return builder(); }
        finally { depth--; }
    }
}

/// <summary>
/// Copies an object tree for <see cref="Object.Instantiate{T}(T)"/>. Every object and component is
/// copied field by field; a field (or an entry of an array or list) that refers to an object or
/// component inside the tree is pointed at its copy, references outside the tree stay as they are.
/// Arrays and lists are copied; instances of classes marked [Serializable] are copied deeply like the
/// component itself; any other reference (meshes, materials, strings, delegates) is shared.
/// </summary>
internal static class TemplateCopier
{
    sealed class TypePlan
    {
        public FieldInfo[] fields = Array.Empty<FieldInfo>();
    }

    /// <summary>
    /// Shared between threads and guarded by a lock on itself in PlanFor.
    /// </summary>
    static readonly Dictionary<Type, TypePlan> plans = new();
    static readonly MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public static T Copy<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent) where T : Object
    {
        if (!Object.IsAlive(original)) throw new ArgumentException("cannot copy a destroyed or missing object");
        // Copying a component copies its whole game object and everything below; the matching
        // component is looked up in the map at the end.
        GameObject sourceRoot = original switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot copy a {original.GetType().Name}"),
        };

        // Keyed by reference, so two distinct instances that compare equal keep separate copies.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(GameObject source, GameObject copy)>();
        // Under a parent the copy joins the parent's scene, which is null inside a template, so
        // the copy remains part of that template.
        var targetScene = parent != null ? parent.gameObject.sceneField : SceneManager.creationScene;
        var copyRoot = CopyTree(sourceRoot, null, targetScene, map, pairs);

        // fields are remapped only once every copy exists, so references may point anywhere in the tree
        var visited = new HashSet<object>(ReferenceEqualityComparer.Instance);
        foreach (var (source, copy) in pairs)
            for (int i = 1; i < copy.components.Count; i++)
                RemapFields(copy.components[i], map, visited);

        // The parent is linked before the world pose is set, because the position and rotation
        // setters convert through it. Under an unrotated, unscaled parent at x = 10, a requested x
        // of 12 becomes a local x of 2.
        var t = copyRoot.transformField;
        if (parent != null) t.SetParentSilently(parent);
        if (position.HasValue) t.position = position.Value;
        if (rotation.HasValue) t.rotation = rotation.Value;

        // lifecycle: the copy is now complete; run Awake/OnEnable for what is active in a running scene
        Lifecycle.RefreshActivation(copyRoot);

        if (original is GameObject) return (T)(Object)copyRoot;
        return (T)map[original];
    }

    /// <summary>
    /// Copies one object, then its children, so parents precede their children in pairs. Field
    /// references still point at the originals when this returns; Copy redirects them afterwards.
    /// </summary>
    static GameObject CopyTree(GameObject source, Transform? parent, Scene? scene,
        Dictionary<object, object> map, List<(GameObject, GameObject)> pairs)
    {
        var copy = GameObject.CreateDetached(source.name, scene);
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.activeSelfField = source.activeSelfField;
        map[source] = copy;

        var srcT = source.transformField;
        Transform dstT;
        // CreateDetached supplies a plain Transform, so a derived one is cloned and takes over
        // slot 0 and transformField.
        if (srcT.GetType() != typeof(Transform))
        {
            dstT = (Transform)CloneShallow(srcT);
            ResetEngineState(dstT);
            // The shallow clone shares the source's child list; without a fresh one, linking
            // children below would add them to the source too.
            dstT.ResetHierarchy();
            dstT.gameObject = copy;
            copy.components[0] = dstT;
            copy.transformField = dstT;
        }
        else dstT = copy.transformField;
        dstT.CopyLocalValues(srcT);
        map[srcT] = dstT;

        for (int i = 1; i < source.components.Count; i++)
        {
            var c = source.components[i];
            if (c.isDestroyed) continue;
            var cc = (Component)CloneShallow(c);
            ResetEngineState(cc);
            cc.gameObject = copy;
            cc.methods = LifecycleMethods.For(cc.GetType());
            copy.components.Add(cc);
            map[c] = cc;
        }
        if (parent != null) dstT.SetParentSilently(parent);
        pairs.Add((source, copy));

        var children = srcT.children;
        for (int i = 0; i < children.Count; i++)
            if (!children[i].isDestroyed) CopyTree(children[i].gameObject, dstT, scene, map, pairs);
        return copy;
    }

    static object CloneShallow(object o) => memberwiseClone.Invoke(o, null)!;

    /// <summary>
    /// Clears the lifecycle state that the shallow clone took over, so that the copy goes through
    /// Awake, OnEnable and Start itself.
    /// </summary>
    static void ResetEngineState(Component c)
    {
        c.isDestroyed = false;
        c.destroyQueued = false;
        c.awoken = c.started = c.enableCalled = c.queuedForStart = false;
        // With the source's slot numbers the copy would look as if it were listed already: Add
        // would ignore it, and Remove would blank the source's entry.
        c.fixedSlot = c.updateSlot = c.lateSlot = -1;
        c.routines = null;
    }

    static void RemapFields(object target, Dictionary<object, object> map, HashSet<object> visited)
    {
        // Each target is processed once, which also ends the recursion when serializable objects
        // refer to each other.
        if (!visited.Add(target)) return;
        var plan = PlanFor(target.GetType());
        foreach (var f in plan.fields)
        {
            var value = f.GetValue(target);
            if (value == null) continue;
            var replaced = Remap(value, f.FieldType, map, visited);
            if (!ReferenceEquals(replaced, value)) f.SetValue(target, replaced);
        }
    }

    static object? Remap(object value, Type declared, Dictionary<object, object> map, HashSet<object> visited)
    {
        switch (value)
        {
            case Object o:
                // Objects outside the copied tree are not in the map and keep their original
                // reference.
                return map.TryGetValue(o, out var copy) ? copy : o;
            case string:
                return value;
            case Array array:
            {
                var clone = (Array)array.Clone();
                var elem = array.GetType().GetElementType()!;
                // Elements that are plain values were already copied by Clone, so the slow loop
                // through reflection is skipped for them.
                if (!elem.IsValueType || IsSerializableStruct(elem))
                    for (int i = 0; i < clone.Length; i++)
                    {
                        var v = clone.GetValue(i);
                        if (v != null) clone.SetValue(Remap(v, elem, map, visited), i);
                    }
                return clone;
            }
            case IList list when value.GetType().IsGenericType &&
                                 value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var clone = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                var elem = value.GetType().GetGenericArguments()[0];
                foreach (var v in list) clone.Add(v == null ? null : Remap(v, elem, map, visited));
                return clone;
            }
            case Delegate:
                return value;
        }
        if (value.GetType().IsGenericType)
        {
            var def = value.GetType().GetGenericTypeDefinition();
            // The container is new, but its keys and values are carried over as they are, without
            // remapping.
            if (def == typeof(Dictionary<,>) || def == typeof(HashSet<>))
                return Activator.CreateInstance(value.GetType(), value)!;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            if (!IsSerializableStruct(type)) return value;
            var boxed = value; // a boxed copy we may change
            RemapFields(boxed, map, new HashSet<object>(ReferenceEqualityComparer.Instance));
            return boxed;
        }
        if (type.IsDefined(typeof(SerializableAttribute), false) && !typeof(Exception).IsAssignableFrom(type))
        {
            if (map.TryGetValue(value, out var done)) return done;
            var clone = CloneShallow(value);
            // Recorded before its fields are visited, so a cycle leads back to this clone, and two
            // fields sharing one instance still share one copy.
            map[value] = clone;
            RemapFields(clone, map, visited);
            return clone;
        }
        return value;
    }

    /// <summary>
    /// Structs in namespaces beginning with System count as plain values, whatever attributes they
    /// carry.
    /// </summary>
    static bool IsSerializableStruct(Type t) =>
        t.IsValueType && !t.IsPrimitive && !t.IsEnum && t.IsDefined(typeof(SerializableAttribute), false) &&
        t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true;

    static TypePlan PlanFor(Type type)
    {
        lock (plans)
        {
            if (plans.TryGetValue(type, out var plan)) return plan;
            var fields = new List<FieldInfo>();
            // Climbs the base types one by one because reflection does not return a base class's
            // private fields from the derived type. It stops at the engine's base classes, whose
            // state CopyTree sets up itself.
            for (var t = type; t != null && t != typeof(Component) && t != typeof(Transform) &&
                                t != typeof(Object) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic |
                                              BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                    // The shallow clone has already copied these, and they cannot refer to an
                    // object in the tree.
                    if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
                    if (f.IsDefined(typeof(NonCopiedAttribute), false)) continue;
                    fields.Add(f);
                }
            }
            plan = new TypePlan { fields = fields.ToArray() };
            plans[type] = plan;
            return plan;
        }
    }
}

/// <summary>A field that a copied component gets as it is (shared with the original), never remapped or copied.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NonCopiedAttribute : Attribute { }
