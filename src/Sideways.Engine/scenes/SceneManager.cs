namespace Sideways.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>The progress of a scene being loaded in the background.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    /// <summary>0…0.9 while the scene is built (following the builder's own progress), 1 when done.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>While false, a finished build waits at 0.9 and the scene does not switch.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        progress = 1f;
        isDone = true;
        completed?.Invoke(this);
    }
}

/// <summary>
/// The registry of scenes by name and build number and the scene changes. A change asked for during
/// a frame happens at the end of that frame: every object not kept with DontDestroyOnLoad is
/// destroyed, the new scene's builder creates its objects, they get Awake and OnEnable, then
/// <see cref="sceneLoaded"/> is raised. A background load builds the scene over several frames.
/// </summary>
public static class SceneManager
{
    sealed class Entry
    {
        public required string name;
        public required int buildIndex;
        public required Func<IEnumerable<float>> build;
    }

    sealed class PendingLoad
    {
        public required Entry entry;
        public AsyncOperation? operation;
        public Scene? staging;
        public IEnumerator<float>? steps;
        public bool built;
    }

    static readonly Dictionary<string, Entry> byName = new();
    static readonly SortedDictionary<int, Entry> byIndex = new();
    internal static readonly List<Scene> liveScenes = new();
    static Scene persistent = null!;
    static Scene active = null!;
    static Scene? building;
    static PendingLoad? pending;

    /// <summary>Raised after a scene's objects got Awake and OnEnable, before their Start.</summary>
    public static event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised when a scene's objects are about to be destroyed.</summary>
    public static event Action<Scene>? sceneUnloaded;

    /// <summary>Real seconds a background load may spend building per frame (when frames are not fixed).</summary>
    public static double asyncBudgetSeconds = 0.012;

    /// <summary>Where new objects go now: the scene being built, else the active one (null inside a template build).</summary>
    internal static Scene? creationScene => TemplateBuild.active ? null : building ?? active;

    internal static Scene persistentScene => persistent;

    static SceneManager() => Reset();

    internal static void Reset()
    {
        byName.Clear();
        byIndex.Clear();
        liveScenes.Clear();
        persistent = new Scene("DontDestroyOnLoad", -1) { isLive = true };
        active = new Scene("", -1) { isLive = true };
        liveScenes.Add(active);
        liveScenes.Add(persistent);
        building = null;
        pending = null;
        sceneLoaded = null;
        sceneUnloaded = null;
    }

    /// <summary>Registers a scene whose builder creates everything in one go.</summary>
    public static void Register(string name, int buildIndex, Action build) =>
        Register(name, buildIndex, () => Once(build));

    static IEnumerable<float> Once(Action build)
    {
        build();
        yield return 1f;
    }

    /// <summary>
    /// Registers a scene whose builder works in steps, yielding its progress (0…1) after each; a
    /// background load runs as many steps per frame as its time budget allows.
    /// </summary>
    public static void Register(string name, int buildIndex, Func<IEnumerable<float>> build)
    {
        if (byName.ContainsKey(name)) throw new ArgumentException($"scene \"{name}\" is registered twice");
        if (byIndex.ContainsKey(buildIndex)) throw new ArgumentException($"build number {buildIndex} is taken");
        var e = new Entry { name = name, buildIndex = buildIndex, build = build };
        byName[name] = e;
        byIndex[buildIndex] = e;
    }

    public static int sceneCountInBuildSettings => byIndex.Count;

    public static bool IsRegistered(string name) => byName.ContainsKey(name);

    /// <summary>The registered scene names in build order.</summary>
    public static IReadOnlyList<string> SceneNames() => byIndex.Values.Select(e => e.name).ToList();

    public static Scene GetActiveScene() => active;

    /// <summary>True while a change of scene is waiting or being built.</summary>
    public static bool isLoading => pending != null;

    public static void LoadScene(string name) => Request(Find(name), null);

    public static void LoadScene(int buildIndex) => Request(Find(buildIndex), null);

    public static AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation();
        Request(Find(name), op);
        return op;
    }

    public static AsyncOperation LoadSceneAsync(int buildIndex)
    {
        var op = new AsyncOperation();
        Request(Find(buildIndex), op);
        return op;
    }

    static Entry Find(string name) =>
        byName.TryGetValue(name, out var e) ? e : throw new ArgumentException($"no scene named \"{name}\" is registered");

    static Entry Find(int index) =>
        byIndex.TryGetValue(index, out var e) ? e : throw new ArgumentException($"no scene has build number {index}");

    static void Request(Entry entry, AsyncOperation? op)
    {
        if (pending != null) DropPending();
        pending = new PendingLoad { entry = entry, operation = op };
    }

    static void DropPending()
    {
        if (pending?.staging != null)
        {
            foreach (var go in pending.staging.GetRootGameObjects()) Lifecycle.DestroyNow(go);
        }
        pending = null;
    }

    internal static void MakePersistent(GameObject root)
    {
        if (root.sceneField == persistent || root.sceneField == null) return;
        Lifecycle.MoveToScene(root, persistent);
    }

    /// <summary>Runs at the end of the frame: builds (a slice of) the pending scene and switches to it.</summary>
    internal static void ProcessPending(bool fixedFrames)
    {
        var p = pending;
        if (p == null) return;
        if (p.operation == null)
        {
            // a direct change: the old scene goes first, then the whole new one is built
            pending = null;
            Unload(active);
            var scene = NewScene(p.entry);
            building = scene;
            try
            {
                foreach (var _ in p.entry.build()) { }
            }
            catch (Exception e)
            {
                EngineLoop.ReportException(e);
            }
            finally
            {
                building = null;
            }
            GoLive(scene, null);
            return;
        }

        if (!p.built)
        {
            p.staging ??= NewScene(p.entry);
            p.steps ??= p.entry.build().GetEnumerator();
            var started = System.Diagnostics.Stopwatch.GetTimestamp();
            building = p.staging;
            try
            {
                while (true)
                {
                    if (!p.steps.MoveNext())
                    {
                        p.built = true;
                        break;
                    }
                    p.operation.progress = 0.9f * Math.Clamp(p.steps.Current, 0f, 1f);
                    if (fixedFrames) break;
                    if (System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds >= asyncBudgetSeconds) break;
                }
            }
            catch (Exception e)
            {
                EngineLoop.ReportException(e);
                p.built = true;
            }
            finally
            {
                building = null;
            }
            if (!p.built) return;
            p.operation.progress = 0.9f;
        }
        if (!p.operation.allowSceneActivation) return;
        pending = null;
        Unload(active);
        GoLive(p.staging!, p.operation);
    }

    static Scene NewScene(Entry e) => new(e.name, e.buildIndex);

    static void Unload(Scene scene)
    {
        if (scene == persistent) return;
        try { sceneUnloaded?.Invoke(scene); }
        catch (Exception e) { EngineLoop.ReportException(e); }
        foreach (var root in scene.GetRootGameObjects()) Lifecycle.DestroyNow(root);
        scene.isLive = false;
        scene.objects.Clear();
        liveScenes.Remove(scene);
    }

    static void GoLive(Scene scene, AsyncOperation? op)
    {
        active = scene;
        scene.isLive = true;
        liveScenes.Insert(0, scene);
        Time.levelLoadTime = Time.gameTime;
        Lifecycle.ActivateScene(scene);
        try { sceneLoaded?.Invoke(scene, LoadSceneMode.Single); }
        catch (Exception e) { EngineLoop.ReportException(e); }
        op?.Complete();
    }
}
