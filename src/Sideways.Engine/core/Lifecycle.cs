/*
 * Drives components through their lifecycle using flags kept on the components themselves, so each
 * step can tell what has already been called. Activation changes flow through Sync, which updates
 * a tree from the top down and hands its components to EnsureEnabled or EnsureDisabled; those two
 * maintain the per-phase lists and the start queue. The Run methods walk the lists, and a
 * component gets no per-frame call until RunPendingStarts has started it. Destruction is queued
 * with a due time, and ProcessDestroyQueue passes what is due to DestroyNow.
 */
namespace Sideways.Engine;

/// <summary>
/// The engine's bookkeeping of objects and components: which ones run, their lifecycle calls, the
/// per-phase call lists, the start queue and the destroy queue.
/// </summary>
internal static class Lifecycle
{
    internal static readonly ComponentList fixedList = new(Phase.Fixed);
    internal static readonly ComponentList updateList = new(Phase.Update);
    internal static readonly ComponentList lateList = new(Phase.Late);
    /// <summary>
    /// Entries can go stale before they are read, so RunPendingStarts checks each component's state
    /// again.
    /// </summary>
    static readonly List<Component> startQueue = new();
    static readonly List<(Object target, double due)> destroyQueue = new();
    /// <summary>
    /// Working copy of destroyQueue, reused between calls, so that OnDisable or OnDestroy can queue
    /// further destroys while it is being walked.
    /// </summary>
    static readonly List<(Object target, double due)> destroyScratch = new();

    /// <summary>The struct enumerator over every object of the running scenes (no allocation).</summary>
    public static SceneObjectEnumerator AllObjects() => new(SceneManager.liveScenes);

    public static void Attach(GameObject go, Scene? scene)
    {
        go.sceneField = scene;
        scene?.AddObject(go);
        // Takes only the object's own flag; the parent's state comes in when RefreshActivation
        // runs.
        go.activeInHierarchyField = go.activeSelfField;
    }

    /// <summary>
    /// Both conditions matter: an active template object has no scene, and objects of a scene that
    /// is not live yet wait for ActivateScene.
    /// </summary>
    static bool Runs(GameObject go) => go.activeInHierarchyField && go.sceneField is { isLive: true };

    public static void ComponentAdded(Component c)
    {
        // Must come before EnsureEnabled, which reads these flags to pick the per-phase lists. If
        // the object is not running, nothing else happens until Sync reaches the component.
        c.methods = LifecycleMethods.For(c.GetType());
        if (Runs(c.gameObject)) EnsureEnabled(c);
    }

    public static void EnabledChanged(Component c)
    {
        if (!Runs(c.gameObject)) return;
        if (c.enabled) EnsureEnabled(c);
        else EnsureDisabled(c);
    }

    /// <summary>An object's parent changed: it takes the parent's scene (templates stay templates).</summary>
    public static void ParentChanged(GameObject go, GameObject? newParent)
    {
        // With no new parent, an object that has a scene stays in it, while one without a scene (a
        // detached template part) enters creationScene.
        var scene = newParent != null ? newParent.sceneField : go.sceneField ?? SceneManager.creationScene;
        if (newParent == null && go.sceneField != null) return;
        MoveToScene(go, scene);
    }

    /// <summary>
    /// Changes scene membership for the whole subtree but makes no lifecycle calls;
    /// Transform.SetParent calls RefreshActivation afterwards for those.
    /// </summary>
    internal static void MoveToScene(GameObject go, Scene? scene)
    {
        if (go.sceneField != scene)
        {
            go.sceneField?.RemoveObject(go);
            go.sceneField = scene;
            scene?.AddObject(go);
        }
        var children = go.transformField.children;
        for (int i = 0; i < children.Count; i++) MoveToScene(children[i].gameObject, scene);
    }

    /// <summary>Recomputes the active state below an object and makes the lifecycle calls it implies.</summary>
    public static void RefreshActivation(GameObject go)
    {
        var parent = go.transformField.parentField;
        // A root counts as having an active parent, so its own flag alone decides.
        Sync(go, parent == null || parent.gameObject.activeInHierarchyField);
    }

    /// <summary>Runs the activation calls of every active object of a scene that has just gone live.</summary>
    public static void ActivateScene(Scene scene)
    {
        var roots = scene.GetRootGameObjects();
        for (int i = 0; i < roots.Length; i++) Sync(roots[i], true);
    }

    /// <summary>
    /// Sets the effective active state from the parent's and the object's own flag, then recurses.
    /// For example, a child with activeSelfField true under an inactive parent gets false, and its
    /// components are disabled. Outside a live scene only the flags change.
    /// </summary>
    static void Sync(GameObject go, bool parentActive)
    {
        bool active = parentActive && go.activeSelfField;
        go.activeInHierarchyField = active;
        if (go.sceneField is { isLive: true })
        {
            var list = go.components;
            if (active)
            {
                // Awake or OnEnable may add components or deactivate this object, so both the
                // count and the active flag are read again on each pass.
                for (int i = 0; i < list.Count && go.activeInHierarchyField; i++) EnsureEnabled(list[i]);
            }
            else
            {
                for (int i = 0; i < list.Count; i++)
                {
                    EnsureDisabled(list[i]);
                    // Needed even for a component that was not enabled, because EnsureDisabled
                    // returns early for it.
                    Coroutines.StopAll(list[i]);
                }
            }
        }
        var children = go.transformField.children;
        // Passes the field rather than the local value, since a call above may have switched the
        // object off in the meantime.
        for (int i = 0; i < children.Count; i++) Sync(children[i].gameObject, go.activeInHierarchyField);
    }

    /// <summary>
    /// Brings a component up to the enabled state and does nothing if it is there already, so
    /// callers may repeat it. Awake depends only on the object being active; a component with
    /// enabled false is still awoken, but gets no OnEnable and joins no list.
    /// </summary>
    static void EnsureEnabled(Component c)
    {
        if (c is Transform || c.isDestroyed) return;
        if (!c.awoken)
        {
            // Set before the call, so an activation change made inside Awake cannot run Awake a
            // second time.
            c.awoken = true;
            Call(c, CallKind.Awake);
            // Awake may have deactivated or destroyed its own object, in which case enabling must
            // stop here.
            if (!c.gameObject.activeInHierarchyField || c.isDestroyed) return;
        }
        if (!c.enabled || c.enableCalled) return;
        // The flag and the list entries come before OnEnable, so that if OnEnable disables the
        // component again, EnsureDisabled finds the full state and undoes it.
        c.enableCalled = true;
        if (c.methods.fixedUpdate) fixedList.Add(c);
        if (c.methods.update) updateList.Add(c);
        if (c.methods.lateUpdate) lateList.Add(c);
        // A component disabled and enabled again before its Start is still in the queue; the flag
        // prevents a second entry.
        if (!c.started && !c.queuedForStart)
        {
            c.queuedForStart = true;
            startQueue.Add(c);
        }
        Call(c, CallKind.OnEnable);
    }

    static void EnsureDisabled(Component c)
    {
        // Pairs OnDisable with an earlier OnEnable: a component that was never enabled gets
        // neither list removal nor the call.
        if (!c.enableCalled) return;
        c.enableCalled = false;
        fixedList.Remove(c);
        updateList.Remove(c);
        lateList.Remove(c);
        Call(c, CallKind.OnDisable);
    }

    /// <summary>Calls Start of every component queued for it (including ones queued by these calls).</summary>
    public static void RunPendingStarts()
    {
        // The count is read on each pass, so components that a Start call enables are started in
        // this same run.
        for (int i = 0; i < startQueue.Count; i++)
        {
            var c = startQueue[i];
            c.queuedForStart = false;
            // A component disabled since it was queued is dropped here; with queuedForStart
            // cleared, enabling it later queues it again.
            if (c.started || c.isDestroyed || !c.enableCalled) continue;
            c.started = true;
            Call(c, CallKind.Start);
        }
        startQueue.Clear();
    }

    public static void RunFixedUpdate() => RunList(fixedList, CallKind.FixedUpdate);
    public static void RunUpdate() => RunList(updateList, CallKind.Update);
    public static void RunLateUpdate() => RunList(lateList, CallKind.LateUpdate);

    static void RunList(ComponentList list, CallKind kind)
    {
        // The length is fixed up front, so components added during the walk wait for the next one.
        // Removed ones leave null entries, which keeps the indices of the rest stable until
        // Compact.
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var c = list[i];
            if (c is null || !c.started) continue;
            Call(c, kind);
        }
        list.Compact();
    }

    internal enum CallKind { Awake, OnEnable, Start, FixedUpdate, Update, LateUpdate, OnDisable, OnDestroy }

    /// <summary>
    /// When set, every lifecycle call that allocates reports its component type, call and bytes here:
    /// a tool for finding who allocates in the frame loop (SIDEWAYS_ALLOC_FRAMES=1 in the program).
    /// </summary>
    internal static Action<Component, CallKind, long>? allocationProbe;

    static void Call(Component c, CallKind kind)
    {
        if (allocationProbe != null)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            CallUnprobed(c, kind);
            // Measured before the probe runs, so the probe's own allocations are left out.
            // Lifecycle calls nested inside this one are included.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) allocationProbe(c, kind, bytes);
            return;
        }
        CallUnprobed(c, kind);
    }

    static void CallUnprobed(Component c, CallKind kind)
    {
        // An exception is reported and swallowed here, so one failing component does not stop the
        // walk over the others. Flags set before the call stay set, so a throwing Awake is not
        // retried.
        try
        {
            switch (kind)
            {
                case CallKind.Awake: c.Awake(); break;
                case CallKind.OnEnable: c.OnEnable(); break;
                case CallKind.Start: c.Start(); break;
                case CallKind.FixedUpdate: c.FixedUpdate(); break;
                case CallKind.Update: c.Update(); break;
                case CallKind.LateUpdate: c.LateUpdate(); break;
                case CallKind.OnDisable: c.OnDisable(); break;
                case CallKind.OnDestroy: c.OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            EngineLoop.ReportException(e);
        }
    }

    /// <summary>Calls a notification on every running component (focus, pause, quit).</summary>
    public static void Broadcast(Action<Component> call)
    {
        // Collected first because the notification may create, destroy or disable objects while it
        // runs; enableCalled is tested again before each call for the same reason.
        var scratch = new List<Component>();
        foreach (var go in AllObjects())
        {
            if (!go.activeInHierarchyField) continue;
            var list = go.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i].enableCalled) scratch.Add(list[i]);
        }
        foreach (var c in scratch)
        {
            if (!c.enableCalled) continue;
            try { call(c); }
            catch (Exception e) { EngineLoop.ReportException(e); }
        }
    }

    /// <summary>
    /// Records when a target is due. An immediate request is stored as 0; a delay of 3 made at game
    /// time 12 is stored as 15. A further delayed request adds a second entry, and whichever falls
    /// due first destroys the target.
    /// </summary>
    public static void QueueDestroy(Object target, float delay)
    {
        if (target.destroyQueued && delay <= 0f)
        {
            // an earlier delayed request is superseded by an immediate one
            for (int i = 0; i < destroyQueue.Count; i++)
                if (ReferenceEquals(destroyQueue[i].target, target)) destroyQueue[i] = (target, 0);
            return;
        }
        target.destroyQueued = true;
        destroyQueue.Add((target, delay <= 0f ? 0 : Time.gameTime + delay));
    }

    /// <summary>Destroys what is due; runs at the end of the frame.</summary>
    public static void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0) return;
        destroyScratch.Clear();
        destroyScratch.AddRange(destroyQueue);
        destroyQueue.Clear();
        double now = Time.gameTime;
        foreach (var (target, due) in destroyScratch)
        {
            // The target may have gone already, through a duplicate entry or along with its game
            // object.
            if (target.isDestroyed) continue;
            if (due > now)
            {
                // Not due yet, so it goes back into the emptied queue for a later frame.
                destroyQueue.Add((target, due));
                continue;
            }
            DestroyNow(target);
        }
        destroyScratch.Clear();
    }

    public static void DestroyNow(Object target)
    {
        if (target.isDestroyed) return;
        if (target is GameObject go)
        {
            // Disables the whole tree before destroying any of it, so OnDisable has been called
            // throughout the tree before the first OnDestroy.
            DisableTree(go);
            DestroyTree(go);
            go.transformField.parentField?.children.Remove(go.transformField);
            go.transformField.parentField = null;
        }
        else if (target is Component c)
        {
            EnsureDisabled(c);
            Coroutines.StopAll(c);
            // OnDestroy is only for components that had Awake; one that was never activated
            // disappears without a call.
            if (c.awoken) Call(c, CallKind.OnDestroy);
            c.isDestroyed = true;
            c.gameObject.components.Remove(c);
        }
    }

    static void DisableTree(GameObject go)
    {
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            EnsureDisabled(list[i]);
            Coroutines.StopAll(list[i]);
        }
        var children = go.transformField.children;
        for (int i = 0; i < children.Count; i++) DisableTree(children[i].gameObject);
    }

    static void DestroyTree(GameObject go)
    {
        // Marked before the OnDestroy calls, so during them the game object already compares equal
        // to null.
        go.isDestroyed = true;
        var list = go.components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.awoken && !c.isDestroyed) Call(c, CallKind.OnDestroy);
            c.isDestroyed = true;
        }
        var children = go.transformField.children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i].gameObject);
        go.activeInHierarchyField = false;
        go.sceneField?.RemoveObject(go);
    }

    public static void TransformReplaced(Transform old, Transform replacement)
    {
        replacement.methods = LifecycleMethods.For(replacement.GetType());
    }

    /// <summary>Forgets every object and queue (tests start from nothing).</summary>
    internal static void Reset()
    {
        // Clearing through ComponentList also resets the slot stored on each listed component,
        // which lets it be added again.
        fixedList.Clear();
        updateList.Clear();
        lateList.Clear();
        startQueue.Clear();
        destroyQueue.Clear();
    }
}

/// <summary>Walks the objects of the running scenes without allocating.</summary>
internal struct SceneObjectEnumerator
{
    readonly List<Scene> scenes;
    int sceneIndex;
    int objectIndex;
    GameObject? current;

    public SceneObjectEnumerator(List<Scene> scenes)
    {
        this.scenes = scenes;
        sceneIndex = 0;
        objectIndex = -1;
        current = null;
    }

    /// <summary>
    /// Returning the struct itself lets foreach use it directly, without boxing it behind an
    /// interface.
    /// </summary>
    public SceneObjectEnumerator GetEnumerator() => this;

    public GameObject Current => current!;

    /// <summary>
    /// Advances within a scene, then on to the next, skipping destroyed objects. With scenes of 2,
    /// 0 and 1 objects, the third call runs past index 1, resets the index to -1, passes over the
    /// empty scene and returns the last object.
    /// </summary>
    public bool MoveNext()
    {
        while (sceneIndex < scenes.Count)
        {
            var objects = scenes[sceneIndex].objects;
            objectIndex++;
            while (objectIndex < objects.Count)
            {
                var go = objects[objectIndex];
                if (!go.isDestroyed) { current = go; return true; }
                objectIndex++;
            }
            sceneIndex++;
            objectIndex = -1;
        }
        return false;
    }
}
