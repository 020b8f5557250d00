using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Models.Props;

/// <summary>
/// Collects coloured low-poly shapes into one static mesh, so a whole yard of props draws as a few
/// meshes. Flat shading: every face has its own vertices. Build-time only; it allocates freely.
/// </summary>
public sealed class MeshBuilder
{
    /// <summary>Vertices per mesh: stays inside 16-bit indices.</summary>
    public const int MaxVertices = 60000;

    readonly List<Vector3> vertices = new();
    readonly List<Vector3> normals = new();
    readonly List<Color> colors = new();
    readonly List<Vector2> uv = new();
    readonly List<int> triangles = new();

    public int vertexCount => vertices.Count;

    /// <summary>A quad from four corners, counter-clockwise seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        int i = vertices.Count;
        vertices.Add(a); vertices.Add(b); vertices.Add(c); vertices.Add(d);
        for (int k = 0; k < 4; k++)
        {
            normals.Add(n);
            colors.Add(color);
        }
        uv.Add(new Vector2(0, 0)); uv.Add(new Vector2(1, 0)); uv.Add(new Vector2(1, 1)); uv.Add(new Vector2(0, 1));
        triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
        triangles.Add(i); triangles.Add(i + 2); triangles.Add(i + 3);
    }

    /// <summary>A box of a full size, centred at a point, turned by a heading (degrees about up, + turns left).</summary>
    public void Box(Vector3 centre, Vector3 size, float heading, Color color, bool bottom = false) =>
        Box(centre, size, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathX.Deg2Rad), color, bottom);

    public void Box(Vector3 centre, Vector3 size, Quaternion turn, Color color, bool bottom = false)
    {
        var h = size * 0.5f;
        Vector3 P(float x, float y, float z) => centre + Vector3.Transform(new Vector3(x * h.X, y * h.Y, z * h.Z), turn);
        Quad(P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1), P(-1, 1, -1), color);                 // top
        Quad(P(-1, -1, 1), P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), Shade(color, 0.85f));    // +z
        Quad(P(1, -1, -1), P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), Shade(color, 0.85f)); // -z
        Quad(P(1, -1, 1), P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), Shade(color, 0.75f));    // +x
        Quad(P(-1, -1, -1), P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), Shade(color, 0.75f)); // -x
        if (bottom) Quad(P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1), P(-1, -1, 1), Shade(color, 0.6f));
    }

    /// <summary>An upright cylinder (a prism of <paramref name="sides"/> faces) standing on <paramref name="foot"/>.</summary>
    public void Cylinder(Vector3 foot, float radius, float height, Color color, int sides = 8)
    {
        var up = new Vector3(0f, height, 0f);
        for (int s = 0; s < sides; s++)
        {
            float a0 = s * MathF.Tau / sides, a1 = (s + 1) * MathF.Tau / sides;
            var p0 = foot + new Vector3(MathF.Cos(a0) * radius, 0f, -MathF.Sin(a0) * radius);
            var p1 = foot + new Vector3(MathF.Cos(a1) * radius, 0f, -MathF.Sin(a1) * radius);
            Quad(p0, p1, p1 + up, p0 + up, Shade(color, 0.8f + 0.2f * MathF.Cos(a0)));
            var top = foot + up;
            int i = vertices.Count;
            vertices.Add(top); vertices.Add(p0 + up); vertices.Add(p1 + up);
            for (int k = 0; k < 3; k++)
            {
                normals.Add(Vector3.UnitY);
                colors.Add(color);
                uv.Add(Vector2.Zero);
            }
            triangles.Add(i); triangles.Add(i + 1); triangles.Add(i + 2);
        }
    }

    /// <summary>A strip along a polyline on the ground: left and right edges per point, facing up.</summary>
    public void Strip(ReadOnlySpan<Vector3> left, ReadOnlySpan<Vector3> right, Color color, bool closed)
    {
        int n = left.Length;
        int segments = closed ? n : n - 1;
        for (int i = 0; i < segments; i++)
        {
            int j = (i + 1) % n;
            Quad(left[i], right[i], right[j], left[j], color);
        }
    }

    public static Color Shade(Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>Turns what was collected into meshes of at most <see cref="MaxVertices"/> vertices each, and empties the builder.</summary>
    public List<Mesh> Build(string name)
    {
        var meshes = new List<Mesh>();
        int start = 0;
        while (start < triangles.Count)
        {
            // cut at a whole shape: shapes never share vertices, so split where an index range begins
            var map = new Dictionary<int, int>();
            var tri = new List<int>();
            int t = start;
            while (t < triangles.Count)
            {
                int needed = 0;
                for (int k = 0; k < 3; k++) if (!map.ContainsKey(triangles[t + k])) needed++;
                if (map.Count + needed > MaxVertices) break;
                for (int k = 0; k < 3; k++)
                {
                    int v = triangles[t + k];
                    if (!map.TryGetValue(v, out int m)) map[v] = m = map.Count;
                    tri.Add(m);
                }
                t += 3;
            }
            var vs = new Vector3[map.Count];
            var ns = new Vector3[map.Count];
            var cs = new Color[map.Count];
            var us = new Vector2[map.Count];
            foreach (var (from, to) in map)
            {
                vs[to] = vertices[from];
                ns[to] = normals[from];
                cs[to] = colors[from];
                us[to] = uv[from];
            }
            var mesh = new Mesh { name = meshes.Count == 0 ? name : $"{name} {meshes.Count}", vertices = vs, normals = ns, colors = cs, uv = us };
            mesh.SetTriangles(tri.ToArray());
            mesh.RecalculateBounds();
            meshes.Add(mesh);
            start = t;
        }
        vertices.Clear(); normals.Clear(); colors.Clear(); uv.Clear(); triangles.Clear();
        return meshes;
    }

    /// <summary>Puts the collected meshes under a parent as drawn objects with one shared material.</summary>
    public void Emit(string name, Material material, Transform parent)
    {
        foreach (var mesh in Build(name)) Primitives.CreateObject(mesh.name, mesh, material, parent);
    }
}
