/*
 * Gives lifecycle tests a component whose calls become "id.Call" strings in one static list, in
 * the order they happen across objects. Create builds a logger with its id in place, and Routine
 * adds coroutine progress to the same list. Tests call Clear to drop setup calls before the part
 * they compare.
 */
using System.Collections;

namespace Sideways.Engine.Tests.core;

/// <summary>A component that writes every lifecycle call it gets into a shared log.</summary>
public sealed class CallLog : Component
{
    public static readonly List<string> calls = new();
    public string id = "";

    public static void Clear() => calls.Clear();

    public void Log(string what) => calls.Add($"{id}.{what}");

    protected internal override void Awake() => Log("Awake");
    protected internal override void OnEnable() => Log("OnEnable");
    protected internal override void Start() => Log("Start");
    protected internal override void FixedUpdate() => Log("FixedUpdate");
    protected internal override void Update() => Log("Update");
    protected internal override void LateUpdate() => Log("LateUpdate");
    protected internal override void OnDisable() => Log("OnDisable");
    protected internal override void OnDestroy() => Log("OnDestroy");

    /// <summary>Creates an object with a logger whose id is set before the creation calls run.</summary>
    public static CallLog Create(string id, bool active = true, Transform? parent = null)
    {
        var go = new GameObject(id);
        if (parent != null) go.transform.SetParent(parent, false);
        // Adding a component to an active object would run Awake at once and log it with an empty
        // id.
        go.SetActive(false);
        var log = go.AddComponent<CallLog>();
        log.id = id;
        if (active) go.SetActive(true);
        return log;
    }

    /// <summary>
    /// Logs before each yield and once after the last, so two times give name&gt;0, name&gt;1 and
    /// name.end over three resumptions. With zero times only the end is logged.
    /// </summary>
    public static IEnumerator Routine(CallLog owner, string name, object? wait, int times)
    {
        for (int i = 0; i < times; i++)
        {
            owner.Log($"{name}>{i}");
            yield return wait;
        }
        owner.Log($"{name}.end");
    }
}
