/*
 * Builds the ground, walls and boxes that the physics tests share, and turns test time into
 * frames. An object with only a collider serves as static scenery, and adding a Rigidbody makes it
 * a moving body. The builders return a component, whose gameObject leads to the rest.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.PhysicsLayer;

/// <summary>A fresh engine with helpers that build small physics scenes.</summary>
public abstract class PhysicsTest : EngineTest
{
    /// <summary>A static ground box whose top face lies at y = 0.</summary>
    protected static BoxCollider Ground(float size = 200f)
    {
        var go = new GameObject("ground");
        go.transform.position = new Vector3(0f, -0.5f, 0f);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(size, 1f, size);
        return box;
    }

    /// <summary>A static ground made of a triangle grid whose top lies at y = 0.</summary>
    protected static MeshCollider MeshGround(float size = 100f, int cells = 10)
    {
        var go = new GameObject("mesh ground");
        var mesh = go.AddComponent<MeshCollider>();
        // One more point than cells per side: 10 cells need 11 · 11 = 121 points and 600 indices.
        // cells must be at least 1, since the positions divide by it.
        var points = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
        for (int x = 0; x <= cells; x++)
            points[z * (cells + 1) + x] = new Vector3(-size / 2 + size * x / cells, 0f, -size / 2 + size * z / cells);
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            // The corners of one cell, a and b on one row of points, c and d on the next. With 10
            // cells, x = 2 and z = 1 give 13, 14, 24 and 25.
            int a = z * (cells + 1) + x, b = a + 1, c = a + cells + 1, d = c + 1;
            // counter-clockwise seen from above
            indices[k++] = a; indices[k++] = c; indices[k++] = b;
            indices[k++] = b; indices[k++] = c; indices[k++] = d;
        }
        mesh.SetTriangles(points, indices);
        return mesh;
    }

    protected static Rigidbody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "box")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = size;
        var rb = go.AddComponent<Rigidbody>();
        rb.mass = mass;
        return rb;
    }

    protected static BoxCollider StaticBox(Vector3 position, Vector3 size, string name = "wall")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        var box = go.AddComponent<BoxCollider>();
        box.size = size;
        return box;
    }

    /// <summary>
    /// Rounds because 0.02 has no exact float form and truncation could drop a step; 0.5 s gives 25
    /// frames.
    /// </summary>
    protected static void Seconds(float s) => Frames((int)MathF.Round(s / 0.02f));
}
