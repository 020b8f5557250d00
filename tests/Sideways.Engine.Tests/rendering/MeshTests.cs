/*
 * Checks the mesh container and the primitive shapes built on it: validation, normals, bounds,
 * index formats and change tracking. Most tests start from a small valid mesh, make one change and
 * look at what the mesh reports. Assigned arrays are kept by reference, which matters wherever a
 * test compares values before and after a recalculation.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.rendering;

public class MeshTests
{
    /// <summary>
    /// The order 0, 1, 2 is counter-clockwise seen from above, so the face points along +Y.
    /// </summary>
    static Mesh Triangle() => new()
    {
        vertices = new[] { Vector3.Zero, Vector3.UnitX, -Vector3.UnitZ },
        triangles = new[] { 0, 1, 2 },
    };

    /// <summary>
    /// Each row breaks one thing and gives a fragment of the expected message. With three vertices
    /// the valid indices are 0 to 2, so { 0, 1, 3 } is reported as index 3 at position 2 of the
    /// list.
    /// </summary>
    public static TheoryData<string, Action<Mesh>, string> BrokenMeshes => new()
    {
        { "normals", m => m.normals = new Vector3[2], "2 normals for 3 vertices" },
        { "colors", m => m.colors = new Color[4], "4 colors for 3 vertices" },
        { "uv", m => m.uv = new Vector2[1], "1 uv for 3 vertices" },
        { "partial triangle", m => m.triangles = new[] { 0, 1, 2, 0 }, "not a whole number of triangles" },
        { "index past the end", m => m.triangles = new[] { 0, 1, 3 }, "index 3 at 2 is outside its 3 vertices" },
        { "negative index", m => m.triangles = new[] { 0, -1, 2 }, "index -1" },
        { "16-bit index past the end", m => m.SetTriangles(new ushort[] { 0, 1, 7 }), "index 7" },
    };

    [Theory]
    [MemberData(nameof(BrokenMeshes))]
    public void ValidateNamesWhatDoesNotFit(string _, Action<Mesh> breakIt, string expected)
    {
        var mesh = Triangle();
        // Proves that the mesh is valid beforehand, so the later failure can only come from the
        // row's change.
        Assert.True(mesh.Validate(out _));
        breakIt(mesh);
        Assert.False(mesh.Validate(out var problem));
        Assert.Contains(expected, problem);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("plane")]
    public void PrimitivesWindOutwardSoRecomputedNormalsMatchTheirOwn(string kind)
    {
        var mesh = kind == "box" ? Primitives.Box(new Vector3(1.8f, 1.3f, 4.2f)) : Primitives.Plane(10f, 6f, 3, 2);
        // Cloned because the recalculation might write into the same array, and the loop would
        // then compare it with itself.
        var given = (Vector3[])mesh.normals.Clone();
        mesh.RecalculateNormals();
        for (int i = 0; i < given.Length; i++)
            Assert.True(Vector3.Distance(given[i], mesh.normals[i]) < 1e-5f, $"vertex {i}: {given[i]} vs {mesh.normals[i]}");
        if (kind == "box")
            for (int i = 0; i < mesh.vertexCount; i++)
                Assert.True(Vector3.Dot(mesh.normals[i], mesh.vertices[i]) > 0f, $"box face at vertex {i} points inward");
        else
            Assert.All(mesh.normals, n => Assert.Equal(Vector3.UnitY, n));
    }

    [Fact]
    public void RecalculateNormalsAveragesSharedVerticesByArea()
    {
        // a roof ridge: two faces meet at the shared top edge, the larger face pulls harder
        var mesh = new Mesh
        {
            vertices = new[] { new Vector3(0, 1, 0), new Vector3(0, 1, -1), new Vector3(-1, 0, 0), new Vector3(3, -2, 0) },
            triangles = new[] { 0, 1, 2, 1, 0, 3 },
        };
        // The edge cross products of the two faces are (-1, 1, 0) and (3, 3, 0), with lengths
        // proportional to area. Their sum (2, 4, 0) leans towards the larger face.
        mesh.RecalculateNormals();
        var left = Vector3.Normalize(new Vector3(-1, 1, 0));
        var right = Vector3.Normalize(new Vector3(2, 3, 0));
        var shared = mesh.normals[0];
        Assert.Equal(1f, shared.Length(), 4);
        Assert.True(Vector3.Dot(shared, right) > Vector3.Dot(shared, left), "the larger face dominates");
        // Vertex 2 belongs to the left face alone, so nothing is averaged into its normal.
        Assert.True(Vector3.Distance(mesh.normals[2], left) < 1e-5f);
    }

    [Fact]
    public void BoundsEncloseEveryVertex()
    {
        var mesh = Primitives.Box(new Vector3(2f, 4f, 6f));
        mesh.vertices = Array.ConvertAll(mesh.vertices, v => v + new Vector3(10f, 0f, 0f));
        mesh.RecalculateBounds();
        Assert.Equal(new Vector3(10f, 0f, 0f), mesh.bounds.center);
        Assert.Equal(new Vector3(2f, 4f, 6f), mesh.bounds.size);
        // A mesh without vertices must get through the recalculation without throwing.
        new Mesh().RecalculateBounds();
    }

    [Fact]
    public void SixteenBitIndicesReadBackAsTriangles()
    {
        var mesh = Triangle();
        // The reversed order differs from the triangle's own indices, so reading back the old ones
        // would fail.
        mesh.SetTriangles(new ushort[] { 2, 1, 0 });
        Assert.Equal(new[] { 2, 1, 0 }, mesh.triangles);
        Assert.Equal(3, mesh.indexCount);
        Assert.True(mesh.Validate(out _));
    }

    [Fact]
    public void EverySetRaisesTheVersionAndMarksOnlyItsBuffer()
    {
        var mesh = Triangle();
        // Building the mesh has already set flags, so they are cleared to see just what follows.
        mesh.changed = Mesh.Channels.None;
        int before = mesh.version;
        mesh.colors = new Color[3];
        Assert.Equal(Mesh.Channels.Colors, mesh.changed);
        // Assigning the same array back still counts as a set. Flags add up until someone clears
        // them, and the two sets raise the version by two.
        mesh.vertices = mesh.vertices;
        Assert.Equal(Mesh.Channels.Colors | Mesh.Channels.Positions, mesh.changed);
        Assert.Equal(before + 2, mesh.version);
        mesh.Clear();
        Assert.Equal(0, mesh.vertexCount);
        Assert.Equal(Mesh.Channels.All, mesh.changed);
    }

    [Fact]
    public void BuffersAreKeptNotCopied()
    {
        var vertices = new Vector3[3];
        var mesh = new Mesh { vertices = vertices };
        // Since the mesh shares the caller's array, writing to its elements does not pass through
        // the setter that tracks changes.
        Assert.Same(vertices, mesh.vertices);
    }
}
