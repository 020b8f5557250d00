using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// Triangles with per-vertex data. Setting a buffer keeps the caller's array (no copy, no
/// allocation): change it in place and set it again to have the change drawn. Every set raises
/// <see cref="version"/>; the backend uploads a mesh once and afterwards updates only the buffers
/// that changed, in place when <see cref="MarkDynamic"/> was called and the vertex count stayed.
/// Optional buffers (normals, tangents, colours, uv) are empty or exactly one entry per vertex.
/// Triangles are counter-clockwise seen from the front. Indices may be 32-bit or 16-bit.
/// </summary>
public sealed class Mesh
{
    [Flags]
    internal enum Channels
    {
        None = 0, Positions = 1, Normals = 2, Tangents = 4, Colors = 8, Uv = 16, Indices = 32,
        All = Positions | Normals | Tangents | Colors | Uv | Indices,
    }

    Vector3[] verticesField = Array.Empty<Vector3>();
    Vector3[] normalsField = Array.Empty<Vector3>();
    Vector4[] tangentsField = Array.Empty<Vector4>();
    Color[] colorsField = Array.Empty<Color>();
    Vector2[] uvField = Array.Empty<Vector2>();
    int[] trianglesField = Array.Empty<int>();
    ushort[]? triangles16;

    /// <summary>Buffers changed since the backend last looked; it clears them.</summary>
    internal Channels changed = Channels.All;

    /// <summary>The backend's uploaded copy; the engine never reads it.</summary>
    internal object? backendData;

    public string name { get; set; } = "";

    /// <summary>Raised by every change; lets a drawing backend know when to upload again.</summary>
    public int version { get; private set; } = 1;

    /// <summary>Marked as changing often (every frame): the backend keeps its buffers writable.</summary>
    public bool isDynamic { get; private set; }

    public void MarkDynamic() => isDynamic = true;

    public Bounds bounds { get; set; }

    public int vertexCount => verticesField.Length;

    public Vector3[] vertices
    {
        get => verticesField;
        set { verticesField = value ?? Array.Empty<Vector3>(); Touch(Channels.Positions); }
    }

    public Vector3[] normals
    {
        get => normalsField;
        set { normalsField = value ?? Array.Empty<Vector3>(); Touch(Channels.Normals); }
    }

    public Vector4[] tangents
    {
        get => tangentsField;
        set { tangentsField = value ?? Array.Empty<Vector4>(); Touch(Channels.Tangents); }
    }

    public Color[] colors
    {
        get => colorsField;
        set { colorsField = value ?? Array.Empty<Color>(); Touch(Channels.Colors); }
    }

    public Vector2[] uv
    {
        get => uvField;
        set { uvField = value ?? Array.Empty<Vector2>(); Touch(Channels.Uv); }
    }

    /// <summary>Three vertex indices per triangle (32-bit). Reading after <see cref="SetTriangles(ushort[])"/> converts (allocates).</summary>
    public int[] triangles
    {
        get
        {
            if (triangles16 == null) return trianglesField;
            var wide = new int[triangles16.Length];
            for (int i = 0; i < wide.Length; i++) wide[i] = triangles16[i];
            return wide;
        }
        set
        {
            trianglesField = value ?? Array.Empty<int>();
            triangles16 = null;
            Touch(Channels.Indices);
        }
    }

    /// <summary>16-bit indices: half the memory, at most 65,536 vertices.</summary>
    public void SetTriangles(ushort[] indices)
    {
        triangles16 = indices ?? throw new ArgumentNullException(nameof(indices));
        trianglesField = Array.Empty<int>();
        Touch(Channels.Indices);
    }

    public void SetTriangles(int[] indices) => triangles = indices;

    public int indexCount => triangles16?.Length ?? trianglesField.Length;

    internal ushort[]? indices16 => triangles16;
    internal int[] indices32 => trianglesField;

    internal int IndexAt(int i) => triangles16 != null ? triangles16[i] : trianglesField[i];

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        verticesField = Array.Empty<Vector3>();
        normalsField = Array.Empty<Vector3>();
        tangentsField = Array.Empty<Vector4>();
        colorsField = Array.Empty<Color>();
        uvField = Array.Empty<Vector2>();
        trianglesField = Array.Empty<int>();
        triangles16 = null;
        Touch(Channels.All);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        int n = verticesField.Length;
        if (normalsField.Length != n) normalsField = new Vector3[n];
        else Array.Clear(normalsField);
        int count = indexCount - indexCount % 3;
        for (int i = 0; i < count; i += 3)
        {
            int a = IndexAt(i), b = IndexAt(i + 1), c = IndexAt(i + 2);
            if ((uint)a >= (uint)n || (uint)b >= (uint)n || (uint)c >= (uint)n) continue;
            var face = Vector3.Cross(verticesField[b] - verticesField[a], verticesField[c] - verticesField[a]);
            normalsField[a] += face;
            normalsField[b] += face;
            normalsField[c] += face;
        }
        for (int i = 0; i < n; i++)
        {
            float len = normalsField[i].Length();
            normalsField[i] = len > 1e-12f ? normalsField[i] / len : Vector3.UnitY;
        }
        Touch(Channels.Normals);
    }

    /// <summary>Sets <see cref="bounds"/> to the box around every vertex (zero for an empty mesh).</summary>
    public void RecalculateBounds()
    {
        if (verticesField.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 lo = verticesField[0], hi = lo;
        for (int i = 1; i < verticesField.Length; i++)
        {
            lo = Vector3.Min(lo, verticesField[i]);
            hi = Vector3.Max(hi, verticesField[i]);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        bounds = b;
    }

    /// <summary>
    /// Checks that the buffers fit together: optional buffers empty or one entry per vertex, a whole
    /// number of triangles, every index inside the vertices. The backend draws nothing for a mesh that fails.
    /// </summary>
    public bool Validate(out string problem)
    {
        int n = verticesField.Length;
        if (normalsField.Length != 0 && normalsField.Length != n) { problem = Mismatch("normals", normalsField.Length, n); return false; }
        if (tangentsField.Length != 0 && tangentsField.Length != n) { problem = Mismatch("tangents", tangentsField.Length, n); return false; }
        if (colorsField.Length != 0 && colorsField.Length != n) { problem = Mismatch("colors", colorsField.Length, n); return false; }
        if (uvField.Length != 0 && uvField.Length != n) { problem = Mismatch("uv", uvField.Length, n); return false; }
        int count = indexCount;
        if (count % 3 != 0) { problem = $"mesh '{name}': {count} indices is not a whole number of triangles"; return false; }
        for (int i = 0; i < count; i++)
        {
            int index = IndexAt(i);
            if ((uint)index >= (uint)n)
            {
                problem = $"mesh '{name}': index {index} at {i} is outside its {n} vertices";
                return false;
            }
        }
        problem = "";
        return true;
    }

    string Mismatch(string what, int got, int n) => $"mesh '{name}': {got} {what} for {n} vertices";

    void Touch(Channels which)
    {
        changed |= which;
        version++;
    }
}
