using System.Numerics;

namespace Sideways.Engine;

/// <summary>Simple meshes made by code: boxes and ground grids, counter-clockwise outward faces with normals and uv.</summary>
public static class Primitives
{
    /// <summary>A box of the given full size centred on the origin (24 vertices, 12 triangles).</summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var vertices = new Vector3[24];
        var normals = new Vector3[24];
        var uv = new Vector2[24];
        var triangles = new int[36];
        // normal, then two in-face axes whose cross product is the normal (so faces wind outward)
        (Vector3 n, Vector3 u, Vector3 v)[] faces =
        {
            (Vector3.UnitX, -Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y),
            (-Vector3.UnitX, Vector3.UnitZ * h.Z, Vector3.UnitY * h.Y),
            (Vector3.UnitY, Vector3.UnitX * h.X, -Vector3.UnitZ * h.Z),
            (-Vector3.UnitY, Vector3.UnitX * h.X, Vector3.UnitZ * h.Z),
            (Vector3.UnitZ, Vector3.UnitX * h.X, Vector3.UnitY * h.Y),
            (-Vector3.UnitZ, -Vector3.UnitX * h.X, Vector3.UnitY * h.Y),
        };
        for (int f = 0; f < 6; f++)
        {
            var (n, u, v) = faces[f];
            var c = n * new Vector3(h.X, h.Y, h.Z);
            int b = f * 4;
            vertices[b] = c - u - v;
            vertices[b + 1] = c + u - v;
            vertices[b + 2] = c + u + v;
            vertices[b + 3] = c - u + v;
            uv[b] = new Vector2(0, 1);
            uv[b + 1] = new Vector2(1, 1);
            uv[b + 2] = new Vector2(1, 0);
            uv[b + 3] = new Vector2(0, 0);
            for (int k = 0; k < 4; k++) normals[b + k] = n;
            int t = f * 6;
            triangles[t] = b; triangles[t + 1] = b + 1; triangles[t + 2] = b + 2;
            triangles[t + 3] = b; triangles[t + 4] = b + 2; triangles[t + 5] = b + 3;
        }
        var mesh = new Mesh { name = "Box", vertices = vertices, normals = normals, uv = uv, triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A flat grid in the XZ plane facing +Y, centred on the origin; uv runs 0…1 across it.</summary>
    public static Mesh Plane(float width, float length, int segmentsX = 1, int segmentsZ = 1)
    {
        segmentsX = Math.Max(1, segmentsX);
        segmentsZ = Math.Max(1, segmentsZ);
        int cols = segmentsX + 1, rows = segmentsZ + 1;
        var vertices = new Vector3[cols * rows];
        var normals = new Vector3[vertices.Length];
        var uv = new Vector2[vertices.Length];
        for (int z = 0; z < rows; z++)
            for (int x = 0; x < cols; x++)
            {
                int i = z * cols + x;
                float fx = (float)x / segmentsX, fz = (float)z / segmentsZ;
                vertices[i] = new Vector3((fx - 0.5f) * width, 0f, (fz - 0.5f) * length);
                normals[i] = Vector3.UnitY;
                uv[i] = new Vector2(fx, fz);
            }
        var triangles = new int[segmentsX * segmentsZ * 6];
        int t = 0;
        for (int z = 0; z < segmentsZ; z++)
            for (int x = 0; x < segmentsX; x++)
            {
                int a = z * cols + x, b = a + 1, d = a + cols, c = d + 1;
                triangles[t++] = a; triangles[t++] = c; triangles[t++] = b;
                triangles[t++] = a; triangles[t++] = d; triangles[t++] = c;
            }
        var mesh = new Mesh { name = "Plane", vertices = vertices, normals = normals, uv = uv, triangles = triangles };
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>A checkerboard texture of two colours, <paramref name="cells"/> squares along each side.</summary>
    public static Texture2D Checker(int size, int cells, Color a, Color b)
    {
        var texture = new Texture2D(size, size) { name = "Checker", anisoLevel = 8 };
        var pixels = texture.GetPixels32();
        Color32 ca = a, cb = b;
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                pixels[y * size + x] = ((x / cell + y / cell) & 1) == 0 ? ca : cb;
        texture.Apply();
        return texture;
    }

    /// <summary>A new object with a mesh filter and renderer drawing <paramref name="mesh"/> with <paramref name="material"/>.</summary>
    public static GameObject CreateObject(string name, Mesh mesh, Material material, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, false);
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        return go;
    }
}
