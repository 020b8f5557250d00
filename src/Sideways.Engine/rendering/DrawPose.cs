using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Where objects are drawn. An object that moves with a rigid body (the body's own or a
/// descendant) is drawn at the body's pose interpolated between its last two physics steps, so 50 Hz
/// physics looks smooth at any frame rate; everything else at its transform.
/// </summary>
public static class DrawPose
{
    /// <summary>The world matrix to draw <paramref name="t"/> with this frame (row-vector convention). No allocation.</summary>
    public static Matrix4x4 WorldMatrix(Transform t)
    {
        var body = t.gameObject.GetComponentInParent<Rigidbody>();
        if (body is null || !body.isActiveAndEnabled) return t.localToWorldMatrix;
        return body.GetInterpolatedMatrix(t);
    }
}
