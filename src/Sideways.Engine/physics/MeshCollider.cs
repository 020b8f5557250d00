using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Sideways.Engine;

/// <summary>
/// Static ground and walls from a triangle list in the object's local frame. A triangle collides
/// from its front only: wind it counter-clockwise seen from the side a body comes from (the same
/// winding that draws it), so its normal (b − a) × (c − a) points into the free space. Degenerate
/// triangles are skipped with a warning. On a rigid body, or with <see cref="convex"/>, the
/// points' convex hull is used instead.
/// </summary>
public sealed class MeshCollider : Collider
{
    Vector3[] verticesField = Array.Empty<Vector3>();
    int[] trianglesField = Array.Empty<int>();
    bool convexField;

    /// <summary>The points (local frame) set by <see cref="SetTriangles"/>.</summary>
    public ReadOnlySpan<Vector3> vertices => verticesField;

    /// <summary>Three indices into <see cref="vertices"/> per triangle.</summary>
    public ReadOnlySpan<int> triangles => trianglesField;

    /// <summary>Collide with the convex hull of the points instead of the triangles.</summary>
    public bool convex
    {
        get => convexField;
        set { convexField = value; ShapeChanged(); }
    }

    /// <summary>Replaces the triangles (copied); bad indices leave the collider empty with an error.</summary>
    public void SetTriangles(ReadOnlySpan<Vector3> points, ReadOnlySpan<int> indices)
    {
        verticesField = points.ToArray();
        trianglesField = indices.ToArray();
        ShapeChanged();
    }

    internal override void CreateShapes(List<RigidBodyShape> output, Vector3 offset, Quaternion turn, Vector3 scale,
        bool forDynamicBody)
    {
        if (verticesField.Length == 0) return;
        if (!Validate()) return;

        var placed = new JVector[verticesField.Length];
        for (int i = 0; i < placed.Length; i++)
            placed[i] = offset + Vector3.Transform(verticesField[i] * scale, turn);

        if (convexField || forDynamicBody)
        {
            if (!convexField)
                Debug.LogWarning($"MeshCollider on {name}: a rigid body cannot carry triangles; its convex hull is used.");
            if (placed.Length < 4)
            {
                Debug.LogError($"MeshCollider on {name}: a convex hull needs at least 4 points, got {placed.Length}.");
                return;
            }
            output.Add(new ColliderShape(this, new PointCloudShape(ThickenIfFlat(placed)), JVector.Zero, JMatrix.Identity));
            return;
        }

        var mesh = new TriangleMesh(placed, trianglesField, ignoreDegenerated: true);
        int kept = mesh.Indices.Length;
        if (kept < trianglesField.Length / 3)
            Debug.LogWarning($"MeshCollider on {name}: skipped {trianglesField.Length / 3 - kept} degenerate triangle(s).");
        for (int i = 0; i < kept; i++) output.Add(new ColliderTriangle(this, mesh, i));
    }

    /// <summary>
    /// A hull of points on one plane has no inside, and bodies slip through it: such points get a
    /// copy lifted off the plane by the smallest thickness the engine allows.
    /// </summary>
    static JVector[] ThickenIfFlat(JVector[] points)
    {
        var normal = JVector.Zero;
        for (int i = 2; i < points.Length && normal.LengthSquared() < 1e-12f; i++)
            normal = JVector.Cross(points[1] - points[0], points[i] - points[0]);
        if (normal.LengthSquared() < 1e-12f) return points;
        normal = JVector.Normalize(normal);
        for (int i = 0; i < points.Length; i++)
            if (MathF.Abs(JVector.Dot(points[i] - points[0], normal)) > Physics.MinimumExtent) return points;
        var thick = new JVector[points.Length * 2];
        for (int i = 0; i < points.Length; i++)
        {
            thick[2 * i] = points[i] + normal * (Physics.MinimumExtent * 0.5f);
            thick[2 * i + 1] = points[i] - normal * (Physics.MinimumExtent * 0.5f);
        }
        return thick;
    }

    bool Validate()
    {
        for (int i = 0; i < verticesField.Length; i++)
        {
            var v = verticesField[i];
            if (float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z)) continue;
            Debug.LogError($"MeshCollider on {name}: point {i} is {v}, not a finite value; collider left empty.");
            return false;
        }
        if (trianglesField.Length % 3 != 0)
        {
            Debug.LogError($"MeshCollider on {name}: {trianglesField.Length} indices is not a whole number of triangles; collider left empty.");
            return false;
        }
        for (int i = 0; i < trianglesField.Length; i++)
        {
            if ((uint)trianglesField[i] >= (uint)verticesField.Length)
            {
                Debug.LogError($"MeshCollider on {name}: index {trianglesField[i]} at {i} is outside the {verticesField.Length} points; collider left empty.");
                return false;
            }
        }
        return true;
    }
}
