using System.Numerics;

namespace Sideways.Engine.Tests.PhysicsLayer;

/// <summary>
/// A box car held up by four down rays acting as springs, driven round a circle at a set speed
/// and yaw rate with a crude sideways grip: the load the vehicle puts on the physics layer each
/// step (ray casts that skip the own body, forces at points, point velocities, torques) without
/// the tyre model.
/// </summary>
internal sealed class SpringCar : Component
{
    const float Stiffness = 30000f, Damping = 3000f, RestLength = 0.95f;

    const float Grip = 5f, SpeedGain = 2f, YawGain = 5f;

    public float speed = 10f;
    public float yawRate = 0.5f;

    static readonly Vector3[] corners =
    {
        new(-0.8f, -0.5f, -1.6f), new(0.8f, -0.5f, -1.6f), new(-0.8f, -0.5f, 1.6f), new(0.8f, -0.5f, 1.6f),
    };

    readonly Vector3[] forces = new Vector3[4];
    readonly Vector3[] points = new Vector3[4];
    Rigidbody body = null!;

    public static Rigidbody Create(Vector3 position)
    {
        var go = new GameObject("spring car");
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(1.8f, 1.4f, 4.2f);
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = 1200f;
        go.AddComponent<SpringCar>();
        return rb;
    }

    protected internal override void Start() => body = GetComponent<Rigidbody>()!;

    protected internal override void FixedUpdate()
    {
        var t = transform;
        var down = -t.up;
        // every force from the same state first, then all applied
        for (int i = 0; i < 4; i++)
        {
            var origin = t.TransformPoint(corners[i]);
            points[i] = origin;
            forces[i] = Vector3.Zero;
            if (!Physics.Raycast(origin, down, out var hit, RestLength, ignore: body)) continue;
            float compression = RestLength - hit.distance;
            float rate = -Vector3.Dot(body.GetPointVelocity(origin), hit.normal);
            forces[i] = hit.normal * MathF.Max(0f, Stiffness * compression + Damping * rate);
        }
        for (int i = 0; i < 4; i++) body.AddForceAtPosition(forces[i], points[i]);

        var v = body.velocity;
        float m = body.mass;
        body.AddForce(t.forward * ((speed - Vector3.Dot(v, t.forward)) * SpeedGain * m));
        body.AddForce(t.right * (-Vector3.Dot(v, t.right) * Grip * m));
        float yawError = yawRate - Vector3.Dot(body.angularVelocity, t.up);
        body.AddTorque(t.up * (yawError * YawGain * body.inertiaTensor.Y));
    }
}
