using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Where an animated float goes: which component of the target object it is written to, and how.
/// A binding holds no object, only the way to find one and a setter that takes it, so one clip
/// drives any number of copies. Write a binding once (a static field) and reuse it; applying it
/// allocates nothing.
/// </summary>
public abstract partial class AnimationBinding
{
    protected AnimationBinding(string property) => this.property = property;

    /// <summary>A readable name of the animated property, for log lines.</summary>
    public string property { get; }

    /// <summary>Finds the target on an object; null when the object lacks it.</summary>
    internal abstract Object? Resolve(GameObject gameObject);

    internal abstract void Apply(Object target, float value);

    /// <summary>A binding to a component of type <typeparamref name="T"/> on the target object.</summary>
    public static AnimationBinding Of<T>(string property, Action<T, float> setter) where T : Component =>
        new ComponentBinding<T>(property, setter);

    /// <summary>Activates the target object while the value is at least 0.5.</summary>
    public static AnimationBinding Active { get; } = new ActiveBinding();

    public static AnimationBinding LocalPositionX { get; } = Of<Transform>("localPosition.x", (t, v) => t.localPosition = t.localPosition with { X = v });
    public static AnimationBinding LocalPositionY { get; } = Of<Transform>("localPosition.y", (t, v) => t.localPosition = t.localPosition with { Y = v });
    public static AnimationBinding LocalPositionZ { get; } = Of<Transform>("localPosition.z", (t, v) => t.localPosition = t.localPosition with { Z = v });
    public static AnimationBinding LocalScaleX { get; } = Of<Transform>("localScale.x", (t, v) => t.localScale = t.localScale with { X = v });
    public static AnimationBinding LocalScaleY { get; } = Of<Transform>("localScale.y", (t, v) => t.localScale = t.localScale with { Y = v });
    public static AnimationBinding LocalScaleZ { get; } = Of<Transform>("localScale.z", (t, v) => t.localScale = t.localScale with { Z = v });

    /// <summary>The same scale on all three axes.</summary>
    public static AnimationBinding LocalScale { get; } = Of<Transform>("localScale", (t, v) => t.localScale = new Vector3(v));

    public static AnimationBinding LocalEulerX { get; } = Of<Transform>("localEulerAngles.x", (t, v) => t.localEulerAngles = t.localEulerAngles with { X = v });
    public static AnimationBinding LocalEulerY { get; } = Of<Transform>("localEulerAngles.y", (t, v) => t.localEulerAngles = t.localEulerAngles with { Y = v });
    public static AnimationBinding LocalEulerZ { get; } = Of<Transform>("localEulerAngles.z", (t, v) => t.localEulerAngles = t.localEulerAngles with { Z = v });

    public override string ToString() => property;

    sealed class ComponentBinding<T> : AnimationBinding where T : Component
    {
        readonly Action<T, float> setter;

        public ComponentBinding(string property, Action<T, float> setter)
            : base(typeof(T).Name + "." + property) => this.setter = setter;

        internal override Object? Resolve(GameObject gameObject) =>
            gameObject.GetComponent<T>();

        internal override void Apply(Object target, float value) => setter((T)target, value);
    }

    sealed class ActiveBinding : AnimationBinding
    {
        public ActiveBinding() : base("GameObject.active") { }

        internal override Object? Resolve(GameObject gameObject) => gameObject;

        internal override void Apply(Object target, float value)
        {
            var go = (GameObject)target;
            bool on = value >= 0.5f;
            if (go.activeSelf != on) go.SetActive(on);
        }
    }
}
