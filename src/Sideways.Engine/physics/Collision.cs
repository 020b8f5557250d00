using System.Numerics;

namespace Sideways.Engine;

/// <summary>One point where two colliders touch, seen from the receiving object.</summary>
public struct ContactPoint
{
    /// <summary>World point midway between the two surfaces.</summary>
    public Vector3 point;

    /// <summary>Unit normal pointing away from the other collider, the direction the receiver is pushed.</summary>
    public Vector3 normal;

    /// <summary>Distance between the surfaces along the normal; negative while they overlap.</summary>
    public float separation;

    /// <summary>The receiver's collider.</summary>
    public Collider thisCollider;

    /// <summary>The collider on the other side.</summary>
    public Collider otherCollider;
}

/// <summary>
/// What a contact call receives: the other object and the contact points. The engine reuses the
/// instance and its contact buffer from step to step, so read it during the call; keep copies of
/// values, not the object.
/// </summary>
public sealed partial class Collision
{
    /// <summary>Most contact points reported per pair and step; a mesh can touch in more places.</summary>
    public const int MaxContacts = 16;

    internal readonly ContactPoint[] buffer = new ContactPoint[MaxContacts];
    internal int count;

    /// <summary>The other collider.</summary>
    public Collider collider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body; null when it is static.</summary>
    public Rigidbody? rigidbody { get; internal set; }

    /// <summary>The other rigid body's object, else the other collider's object.</summary>
    public GameObject gameObject => rigidbody != null ? rigidbody.gameObject : collider.gameObject;

    /// <summary>The other rigid body's transform, else the other collider's; the game reads <c>transform.root</c>.</summary>
    public Transform transform => gameObject.transform;

    /// <summary>
    /// Velocity of the other object relative to the receiver at the first contact point, taken
    /// before the step that reported the contact (so an impact shows its closing speed).
    /// </summary>
    public Vector3 relativeVelocity { get; internal set; }

    /// <summary>Total impulse the contact gave the receiver in the last step (N·s).</summary>
    public Vector3 impulse { get; internal set; }

    /// <summary>How many points <see cref="contacts"/> holds (at most <see cref="MaxContacts"/>).</summary>
    public int contactCount => count;

    /// <summary>The contact points of this step (empty in an exit call).</summary>
    public ReadOnlySpan<ContactPoint> contacts => new(buffer, 0, count);

    /// <summary>One of the contact points, 0 … <see cref="contactCount"/> − 1.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)count) throw new ArgumentOutOfRangeException(nameof(index));
        return buffer[index];
    }

    /// <summary>Copies the contact points into a caller's buffer; returns how many were copied.</summary>
    public int GetContacts(Span<ContactPoint> output)
    {
        int n = Math.Min(count, output.Length);
        contacts[..n].CopyTo(output);
        return n;
    }
}
