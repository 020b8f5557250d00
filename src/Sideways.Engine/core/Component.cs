using System.Collections;

namespace Sideways.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The engine calls the overridden lifecycle
/// methods: <c>Awake</c> and <c>OnEnable</c> when the object becomes active in a running scene
/// (Awake once), <c>Start</c> before the first <c>Update</c>, <c>FixedUpdate</c> every physics step,
/// <c>Update</c> and <c>LateUpdate</c> every frame, <c>OnDisable</c> when disabled or deactivated,
/// <c>OnDestroy</c> when destroyed. Only overridden methods are called; finding them costs
/// reflection once per type.
/// </summary>
public abstract class Component : Object
{
    GameObject? owner;
    bool enabledField = true;

    internal bool awoken;
    internal bool started;
    internal bool enableCalled;
    internal bool queuedForStart;
    internal int fixedSlot = -1, updateSlot = -1, lateSlot = -1;
    internal List<Coroutine>? routines;
    internal LifecycleMethods methods = null!;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject
    {
        get => owner!;
        internal set => owner = value;
    }

    public Transform transform => owner!.transformField;

    public override string name
    {
        get => owner?.name ?? "";
        set { if (owner != null) owner.name = value; }
    }

    public string tag
    {
        get => owner!.tag;
        set => owner!.tag = value;
    }

    /// <summary>Switches the per-frame calls on or off; calls OnEnable/OnDisable when it matters.</summary>
    public bool enabled
    {
        get => enabledField;
        set
        {
            if (enabledField == value) return;
            enabledField = value;
            Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object active in a running scene.</summary>
    public bool isActiveAndEnabled => enableCalled;

    public bool CompareTag(string t) => owner!.tag == t;

    public T? GetComponent<T>() where T : class => owner!.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => owner!.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => owner!.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner!.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner!.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner!.GetComponentInParent<T>();

    /// <summary>
    /// Starts a timed routine owned by this component: it runs at once up to its first yield, then
    /// resumes as its yields ask. It stops when its object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? routine) => Coroutines.Stop(this, routine);

    /// <summary>Stops the routine started from this iterator object.</summary>
    public void StopCoroutine(IEnumerator? routine) => Coroutines.Stop(this, routine);

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Another collider began, kept or stopped overlapping one of this object's triggers (or vice versa).</summary>
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }

    /// <summary>This object's body began, kept or stopped touching another one.</summary>
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }

    /// <summary>The window gained (true) or lost (false) the focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus) { }

    /// <summary>The program was paused (true, e.g. minimised) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>The program is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }
}
