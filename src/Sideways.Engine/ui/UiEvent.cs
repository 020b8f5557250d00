namespace Sideways.Engine;

/// <summary>
/// A list of callbacks a control raises (a click, a value change). Listeners added by the scene
/// with <see cref="AddPersistentListener"/> survive <see cref="RemoveAllListeners"/>, which only
/// drops the ones added at run time. Invoking allocates nothing; a listener may add or remove
/// listeners while it runs (the change applies from the next invocation).
/// </summary>
[Serializable]
public sealed class UiEvent
{
    Action[] persistent = Array.Empty<Action>();
    Action[] runtime = Array.Empty<Action>();

    public int listenerCount => persistent.Length + runtime.Length;

    public void AddListener(Action call) => runtime = UiEventLists.Add(runtime, call);

    public void RemoveListener(Action call) => runtime = UiEventLists.Remove(runtime, call);

    /// <summary>Drops every run-time listener; the scene's persistent bindings stay.</summary>
    public void RemoveAllListeners() => runtime = Array.Empty<Action>();

    /// <summary>A binding made when the scene is built.</summary>
    public void AddPersistentListener(Action call) => persistent = UiEventLists.Add(persistent, call);

    /// <summary>Calls the persistent listeners, then the run-time ones, in the order they were added.</summary>
    public void Invoke()
    {
        var p = persistent;
        for (int i = 0; i < p.Length; i++) UiEventLists.Call(p[i]);
        var r = runtime;
        for (int i = 0; i < r.Length; i++) UiEventLists.Call(r[i]);
    }
}

/// <summary>A <see cref="UiEvent"/> that passes a value (a toggle's state, a slider's value).</summary>
[Serializable]
public sealed class UiEvent<T>
{
    Action<T>[] persistent = Array.Empty<Action<T>>();
    Action<T>[] runtime = Array.Empty<Action<T>>();

    public int listenerCount => persistent.Length + runtime.Length;

    public void AddListener(Action<T> call) => runtime = UiEventLists.Add(runtime, call);

    public void RemoveListener(Action<T> call) => runtime = UiEventLists.Remove(runtime, call);

    public void RemoveAllListeners() => runtime = Array.Empty<Action<T>>();

    public void AddPersistentListener(Action<T> call) => persistent = UiEventLists.Add(persistent, call);

    public void Invoke(T value)
    {
        var p = persistent;
        for (int i = 0; i < p.Length; i++) UiEventLists.Call(p[i], value);
        var r = runtime;
        for (int i = 0; i < r.Length; i++) UiEventLists.Call(r[i], value);
    }
}

static class UiEventLists
{
    // lists are replaced, never changed in place, so an invocation in progress keeps its snapshot
    public static TDelegate[] Add<TDelegate>(TDelegate[] list, TDelegate call) where TDelegate : Delegate
    {
        ArgumentNullException.ThrowIfNull(call);
        var grown = new TDelegate[list.Length + 1];
        Array.Copy(list, grown, list.Length);
        grown[^1] = call;
        return grown;
    }

    public static TDelegate[] Remove<TDelegate>(TDelegate[] list, TDelegate call) where TDelegate : Delegate
    {
        int at = Array.IndexOf(list, call);
        if (at < 0) return list;
        var shrunk = new TDelegate[list.Length - 1];
        Array.Copy(list, 0, shrunk, 0, at);
        Array.Copy(list, at + 1, shrunk, at, list.Length - at - 1);
        return shrunk;
    }

    // one failing listener must not stop the others, as with any other game code the engine calls
    public static void Call(Action call)
    {
        try { call(); }
        catch (Exception e) { EngineLoop.ReportException(e); }
    }

    public static void Call<T>(Action<T> call, T value)
    {
        try { call(value); }
        catch (Exception e) { EngineLoop.ReportException(e); }
    }
}
