using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// A component whose object is drawn at another pose than its transform holds: a rigid body drawn
/// between its last two physics steps. The renderer draws the source's object and everything below
/// it moved by the difference between that pose and the transform's.
/// </summary>
public interface IDrawPoseSource
{
    /// <summary>The world pose to draw at this frame; false to draw the transform as it is.</summary>
    bool TryGetDrawPose(out Vector3 position, out Quaternion rotation);
}

/// <summary>Where objects are drawn: their transform, corrected by the nearest <see cref="IDrawPoseSource"/> above them.</summary>
public static class DrawPose
{
    /// <summary>The matrix an object below a pose source is drawn with (its transform's matrix when there is none). No allocation.</summary>
    public static Matrix4x4 WorldMatrix(Transform t)
    {
        var world = t.localToWorldMatrix;
        for (var p = t; p != null; p = p.parent)
        {
            var source = p.gameObject.GetComponent<IDrawPoseSource>();
            if (source == null) continue;
            if (source is Component c && !c.isActiveAndEnabled) return world;
            if (!source.TryGetDrawPose(out var position, out var rotation)) return world;
            var bodyNow = p.localToWorldMatrix;
            if (!Matrix4x4.Invert(bodyNow, out var inverseNow)) return world;
            var bodyDrawn = Matrix4x4.CreateScale(p.lossyScale) * Matrix4x4.CreateFromQuaternion(rotation) *
                            Matrix4x4.CreateTranslation(position);
            return world * inverseNow * bodyDrawn;
        }
        return world;
    }
}
