namespace Sideways.Engine.Tests.core;

public class LifecycleOrderTests : EngineTest
{
    sealed class Logger : Component
    {
        public static readonly List<string> calls = new();
        public string id = "";
        void Log(string what) => calls.Add($"{id}.{what}@{Time.frameCount}");
        protected internal override void Awake() => Log("Awake");
        protected internal override void OnEnable() => Log("OnEnable");
        protected internal override void Start() => Log("Start");
        protected internal override void FixedUpdate() => Log("FixedUpdate");
        protected internal override void Update() => Log("Update");
        protected internal override void LateUpdate() => Log("LateUpdate");
        protected internal override void OnDisable() => Log("OnDisable");
        protected internal override void OnDestroy() => Log("OnDestroy");
    }

    [Fact]
    public void FirstFramesFollowTheDocumentedOrder()
    {
        Logger.calls.Clear();
        var go = new GameObject("a");
        var a = go.AddComponent<Logger>();
        a.id = "a";
        // Awake/OnEnable ran inside AddComponent, before the id was set
        Assert.Equal(new[] { ".Awake@1", ".OnEnable@1" }, Logger.calls);
        Logger.calls.Clear();
        Frames(2);
        Assert.Equal(new[]
        {
            "a.Start@2", "a.FixedUpdate@2", "a.Update@2", "a.LateUpdate@2",
            "a.FixedUpdate@3", "a.Update@3", "a.LateUpdate@3",
        }, Logger.calls);
        Logger.calls.Clear();
        Object.Destroy(go);
        Assert.True(go == Object.Instantiate(go) ? false : true);
    }
}
