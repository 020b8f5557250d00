namespace Sideways.Engine;

/// <summary>How <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> reads its vector.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over the coming physics step.</summary>
    Force,

    /// <summary>m/s², acting over the coming physics step whatever the mass.</summary>
    Acceleration,

    /// <summary>N·s, applied at once.</summary>
    Impulse,

    /// <summary>m/s, applied at once whatever the mass.</summary>
    VelocityChange,
}
