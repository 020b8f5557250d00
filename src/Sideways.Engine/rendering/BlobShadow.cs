using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A soft dark patch on the ground under its object (a car), turned with the object's heading and
/// fading as the object rises. The ground is found by <see cref="groundProbe"/> when one is set,
/// else by a downward ray cast that skips the object's own rigid body; a scene without any static
/// collider has the plane y = 0 as its ground.
/// </summary>
public sealed class BlobShadow : Component
{
    internal static readonly List<BlobShadow> active = new();

    /// <summary>Finds the ground below <paramref name="origin"/> within <paramref name="maxDistance"/>, ignoring the colliders of <paramref name="ignore"/>.</summary>
    public delegate bool GroundProbe(Vector3 origin, float maxDistance, GameObject ignore, out Vector3 point, out Vector3 normal);

    public static GroundProbe? groundProbe { get; set; }

    /// <summary>Width (across the object) and length (along its forward) of the patch in metres.</summary>
    public Vector2 size { get; set; } = new(2.1f, 4.6f);

    /// <summary>Darkness when the object touches the ground, 0…1.</summary>
    public float opacity { get; set; } = 0.75f;

    /// <summary>Height of the object above the ground at which the shadow has faded out.</summary>
    public float fadeHeight { get; set; } = 3f;

    /// <summary>Lift above the ground so the patch does not flicker into it.</summary>
    public float groundOffset { get; set; } = 0.03f;

    /// <summary>Where the probe starts above the object's origin, so ground just under a low origin still counts.</summary>
    public float probeLift { get; set; } = 0.5f;

    /// <summary>The active shadows.</summary>
    public static IReadOnlyList<BlobShadow> all => active;

    /// <summary>
    /// The patch for the object drawn at <paramref name="position"/> and <paramref name="rotation"/>:
    /// four corners counter-clockwise seen from above and the patch's alpha. False when no ground lies
    /// within <see cref="fadeHeight"/> below it (nothing to draw).
    /// </summary>
    public bool TryGetQuad(Vector3 position, Quaternion rotation, Span<Vector3> corners, out float alpha)
    {
        alpha = 0f;
        if (corners.Length < 4) throw new ArgumentException("four corners needed", nameof(corners));
        var origin = position + new Vector3(0f, probeLift, 0f);
        float reach = fadeHeight + probeLift;
        Vector3 point, normal;
        if (groundProbe is { } probe)
        {
            if (!probe(origin, reach, gameObject, out point, out normal)) return false;
        }
        else if (Physics.staticColliders.Count > 0)
        {
            var body = gameObject.GetComponentInParent<Rigidbody>();
            if (!Physics.Raycast(origin, -Vector3.UnitY, out var hit, reach, body)) return false;
            point = hit.point;
            normal = hit.normal;
        }
        else
        {
            if (origin.Y < 0f || origin.Y > reach) return false;
            point = new Vector3(position.X, 0f, position.Z);
            normal = Vector3.UnitY;
        }
        float height = MathF.Max(0f, position.Y - point.Y);
        if (height >= fadeHeight) return false;
        alpha = Mathf.Clamp01(opacity * (1f - height / fadeHeight));
        if (alpha <= 0f) return false;

        normal = MathX.NormalizedOrZero(normal);
        if (normal == Vector3.Zero) normal = Vector3.UnitY;
        var forward = MathX.ProjectOnPlane(Vector3.Transform(-Vector3.UnitZ, rotation), normal);
        if (forward.LengthSquared() < 1e-8f) forward = MathX.ProjectOnPlane(Vector3.Transform(Vector3.UnitY, rotation), normal);
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(forward, normal);
        var centre = point + normal * groundOffset;
        var halfWidth = right * (size.X * 0.5f);
        var halfLength = forward * (size.Y * 0.5f);
        corners[0] = centre - halfWidth - halfLength;
        corners[1] = centre + halfWidth - halfLength;
        corners[2] = centre + halfWidth + halfLength;
        corners[3] = centre - halfWidth + halfLength;
        return true;
    }

    protected internal override void OnEnable() => RenderRegistry.Add(active, this);

    protected internal override void OnDisable() => RenderRegistry.Remove(active, this);
}
