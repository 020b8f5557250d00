using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Models.Cars;

/// <summary>
/// Collects flat-shaded faces into one mesh: every face gets its own vertices, so the low-poly
/// facets stay crisp. Faces are given counter-clockwise seen from outside. Runs at template build
/// time only.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<ushort> indices = new();

    public int vertexCount => vertices.Count;

    /// <summary>A planar convex polygon (fan from its first corner); degenerate polygons are skipped.</summary>
    public void Polygon(ReadOnlySpan<Vector3> corners)
    {
        if (corners.Length < 3) return;
        var normal = Vector3.Zero;
        for (int i = 1; i + 1 < corners.Length; i++)
            normal += Vector3.Cross(corners[i] - corners[0], corners[i + 1] - corners[0]);
        float length = normal.Length();
        if (length < 1e-9f) return;
        normal /= length;
        int first = vertices.Count;
        foreach (var c in corners)
        {
            vertices.Add(c);
            normals.Add(normal);
        }
        for (int i = 1; i + 1 < corners.Length; i++)
        {
            indices.Add((ushort)first);
            indices.Add((ushort)(first + i));
            indices.Add((ushort)(first + i + 1));
        }
    }

    public void Triangle(Vector3 a, Vector3 b, Vector3 c) => Polygon(stackalloc[] { a, b, c });

    /// <summary>A quad a-b-c-d; a twisted quad is split into two triangles so each keeps its own normal.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        var n1 = Vector3.Cross(b - a, c - a);
        var n2 = Vector3.Cross(c - a, d - a);
        float l1 = n1.Length(), l2 = n2.Length();
        if (l1 > 1e-9f && l2 > 1e-9f && Vector3.Dot(n1 / l1, n2 / l2) > 0.999f)
        {
            Polygon(stackalloc[] { a, b, c, d });
            return;
        }
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>An axis-aligned box.</summary>
    public void Box(Vector3 center, Vector3 size) => Box(center, size, Quaternion.Identity);

    /// <summary>A box turned by <paramref name="rotation"/> about its centre.</summary>
    public void Box(Vector3 center, Vector3 size, Quaternion rotation)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
            p[i] = center + Vector3.Transform(local, rotation);
        }
        Quad(p[0], p[4], p[6], p[2]); // -x
        Quad(p[1], p[3], p[7], p[5]); // +x
        Quad(p[0], p[1], p[5], p[4]); // -y
        Quad(p[2], p[6], p[7], p[3]); // +y
        Quad(p[0], p[2], p[3], p[1]); // -z
        Quad(p[4], p[5], p[7], p[6]); // +z
    }

    /// <summary>A square-section bar of width <paramref name="thickness"/> from <paramref name="a"/> to <paramref name="b"/>, its faces lined up with <paramref name="up"/>.</summary>
    public void Bar(Vector3 a, Vector3 b, float thickness, Vector3 up)
    {
        var along = b - a;
        float length = along.Length();
        if (length < 1e-6f) return;
        var z = along / length;
        var x = Vector3.Cross(up, z);
        if (x.LengthSquared() < 1e-8f) x = Vector3.Cross(Vector3.UnitX, z);
        x = Vector3.Normalize(x);
        var y = Vector3.Cross(z, x);
        var basis = new Matrix4x4(x.X, x.Y, x.Z, 0f, y.X, y.Y, y.Z, 0f, z.X, z.Y, z.Z, 0f, 0f, 0f, 0f, 1f);
        Box((a + b) * 0.5f, new Vector3(thickness, thickness, length), Quaternion.CreateFromRotationMatrix(basis));
    }

    /// <summary>
    /// A closed tube through rings of equal corner count (each ring counter-clockwise seen from its
    /// front, the first ring's side), with flat caps at both ends when <paramref name="capped"/>.
    /// </summary>
    public void Loft(IReadOnlyList<Vector3[]> rings, bool capped = true)
    {
        for (int r = 0; r + 1 < rings.Count; r++)
        {
            var a = rings[r];
            var b = rings[r + 1];
            int n = a.Length;
            for (int i = 0; i < n; i++)
            {
                int j = (i + 1) % n;
                Quad(a[i], b[i], b[j], a[j]);
            }
        }
        if (!capped || rings.Count == 0) return;
        var head = rings[0];
        var tail = rings[^1];
        // a ring is counter-clockwise seen from the front, so the front cap faces forwards as it is
        Polygon(head);
        Span<Vector3> cap = stackalloc Vector3[tail.Length];
        for (int i = 0; i < tail.Length; i++) cap[i] = tail[tail.Length - 1 - i];
        Polygon(cap);
    }

    /// <summary>
    /// A cylinder along the X axis at <paramref name="center"/>, from x − halfWidth to x + halfWidth,
    /// with <paramref name="sides"/> facets; the end discs are left out when not asked for.
    /// </summary>
    public void CylinderX(Vector3 center, float radius, float halfWidth, int sides, bool capLeft = true, bool capRight = true)
    {
        Span<Vector3> left = stackalloc Vector3[sides];
        Span<Vector3> right = stackalloc Vector3[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = i * 2f * MathF.PI / sides;
            var offset = new Vector3(0f, MathF.Cos(a) * radius, MathF.Sin(a) * radius);
            left[i] = center + offset - new Vector3(halfWidth, 0f, 0f);
            right[i] = center + offset + new Vector3(halfWidth, 0f, 0f);
        }
        for (int i = 0; i < sides; i++)
        {
            int j = (i + 1) % sides;
            Quad(left[i], left[j], right[j], right[i]);
        }
        if (capRight) Polygon(right);
        if (capLeft)
        {
            Span<Vector3> reversed = stackalloc Vector3[sides];
            for (int i = 0; i < sides; i++) reversed[i] = left[sides - 1 - i];
            Polygon(reversed);
        }
    }

    /// <summary>A flat ring facing +X at <paramref name="center"/> between two radii.</summary>
    public void AnnulusX(Vector3 center, float inner, float outer, int sides)
    {
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * 2f * MathF.PI / sides, a1 = (i + 1) * 2f * MathF.PI / sides;
            var d0 = new Vector3(0f, MathF.Cos(a0), MathF.Sin(a0));
            var d1 = new Vector3(0f, MathF.Cos(a1), MathF.Sin(a1));
            Quad(center + d0 * inner, center + d0 * outer, center + d1 * outer, center + d1 * inner);
        }
    }

    /// <summary>The faces collected so far as a mesh with normals and bounds.</summary>
    public Mesh ToMesh(string name)
    {
        var mesh = new Mesh
        {
            name = name,
            vertices = vertices.ToArray(),
            normals = normals.ToArray(),
        };
        mesh.SetTriangles(indices.ToArray());
        mesh.RecalculateBounds();
        return mesh;
    }
}
