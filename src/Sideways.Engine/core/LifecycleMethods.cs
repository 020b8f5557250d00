/*
 * Decides which components take part in each per-frame phase and stores them for walking.
 * LifecycleMethods inspects a type by reflection once and caches the answer; Lifecycle uses that
 * to choose which ComponentList a component joins. Each list keeps a component's index in a slot
 * field on the component, so adding and removing need no search.
 */
using System.Reflection;

namespace Sideways.Engine;

/// <summary>Which per-frame methods a component type overrides; found once per type.</summary>
internal sealed class LifecycleMethods
{
    static readonly Dictionary<Type, LifecycleMethods> cache = new();

    public bool fixedUpdate, update, lateUpdate;

    public static LifecycleMethods For(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var m)) return m;
            m = new LifecycleMethods
            {
                fixedUpdate = Overrides(type, nameof(Component.FixedUpdate)),
                update = Overrides(type, nameof(Component.Update)),
                lateUpdate = Overrides(type, nameof(Component.LateUpdate)),
            };
            cache[type] = m;
            return m;
        }
    }

    static bool Overrides(Type type, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // The lookup finds the most derived version. If B overrides Update and C derives from B,
        // the result for C is declared in B, which still counts as overridden.
        var info = type.GetMethod(method, flags, Type.EmptyTypes);
        return info != null && info.DeclaringType != typeof(Component);
    }
}

internal enum Phase { Fixed, Update, Late }

/// <summary>An ordered list of components with holes, safe to change while it is walked.</summary>
internal sealed class ComponentList
{
    readonly Phase phase;
    Component?[] items = new Component?[64];
    int count;
    bool holes;

    public ComponentList(Phase phase) => this.phase = phase;

    public int Count => count;

    public Component? this[int i] => items[i];

    /// <summary>
    /// Returns a reference to the component's index for this phase, where a negative value means it
    /// is not in the list.
    /// </summary>
    ref int Slot(Component c)
    {
        if (phase == Phase.Fixed) return ref c.fixedSlot;
        if (phase == Phase.Update) return ref c.updateSlot;
        return ref c.lateSlot;
    }

    public void Add(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot >= 0) return;
        if (count == items.Length) Array.Resize(ref items, count * 2);
        // New entries go to the end even when holes exist, so call order follows the order of
        // adding.
        slot = count;
        items[count++] = c;
    }

    public void Remove(Component c)
    {
        ref int slot = ref Slot(c);
        if (slot < 0) return;
        // Leaves a hole instead of shifting entries, which would make a walk in progress skip one.
        items[slot] = null;
        slot = -1;
        holes = true;
    }

    /// <summary>Closes the holes, keeping order; called between walks.</summary>
    public void Compact()
    {
        if (!holes) return;
        int w = 0;
        // Entries slide down and their slots follow: A, null, B, null becomes A, B, with B's slot
        // going from 2 to 1 and count from 4 to 2.
        for (int r = 0; r < count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            items[w] = c;
            Slot(c) = w;
            w++;
        }
        // Drops leftover references behind the last entry, so the array does not keep those
        // components alive.
        Array.Clear(items, w, count - w);
        count = w;
        holes = false;
    }

    public void Clear()
    {
        for (int i = 0; i < count; i++)
            if (items[i] is { } c) Slot(c) = -1;
        Array.Clear(items, 0, count);
        count = 0;
        holes = false;
    }
}
