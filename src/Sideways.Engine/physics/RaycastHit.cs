using System.Numerics;

namespace Sideways.Engine;

/// <summary>What a ray or sphere cast found: the first collider along the ray.</summary>
public struct RaycastHit
{
    /// <summary>World point where the ray met the surface.</summary>
    public Vector3 point;

    /// <summary>Unit surface normal at <see cref="point"/>, facing the ray's origin side.</summary>
    public Vector3 normal;

    /// <summary>Metres from the ray's origin to <see cref="point"/>.</summary>
    public float distance;

    /// <summary>The collider that was hit.</summary>
    public Collider collider;

    /// <summary>The rigid body of the collider that was hit, null for static geometry.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The transform of the rigid body that was hit, else of the collider.</summary>
    public readonly Transform transform => collider.attachedRigidbody?.transform ?? collider.transform;
}
