/*
 * Checks how skid-mark sections are stored in a fixed ring and turned into one mesh. Adding a
 * section returns its number, which the caller passes back as the previous section to continue the
 * mark, while -1 starts a new one. Adding stores the section and raises the updated flag; the next
 * frame rebuilds the mesh and clears the flag. The tests therefore add sections, run a frame and
 * then read vertices, colours and counts. A quad has four vertices, two at its start followed by
 * two at its end.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.Skidmarks;

namespace Sideways.Game.Tests;

/// <summary>The scene's skid-mark object as the tracks build it: mesh, renderer, car smoke and spray, one smoke system per tyre.</summary>
public sealed class SkidmarksTests : GameTest
{
    static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>
    /// The quality level is set before the component is added, because the renderer and the mesh
    /// already depend on it when this method returns.
    /// </summary>
    Skidmarks Marks(int quality = 3)
    {
        GraphicsQuality.currentQualityLevel = quality;
        var go = new GameObject("SkidMarks") { tag = Tags.SkidMarks };
        go.AddComponent<MeshFilter>();
        go.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Transparent);
        return go.AddComponent<Skidmarks>();
    }

    /// <summary>A straight mark along −z, one section per metre, at the given intensities.</summary>
    static void Mark(Skidmarks marks, params float[] intensities)
    {
        // Each call's result feeds the next one, which links the sections into a single mark.
        int last = -1;
        for (int i = 0; i < intensities.Length; i++)
            last = marks.AddSkidMark(new Vector3(0f, 0f, -i), Up, intensities[i], last);
    }

    [Theory]
    [InlineData(0f, -1, 0f)]
    [InlineData(-0.5f, -1, 0f)]
    [InlineData(0.4f, 0, 0.4f)]
    [InlineData(3f, 0, 1f)]
    public void Intensity_is_clamped_to_one_and_nothing_is_added_at_zero_or_below(float intensity, int number, float stored)
    {
        var marks = Marks();
        Assert.Equal(number, marks.AddSkidMark(new Vector3(1f, 0f, 2f), Up, intensity, -1));
        // A refused section returns -1 and leaves the count at 0; the first accepted one is number
        // 0 and makes it 1.
        Assert.Equal(number + 1, marks.numMarks);
        Assert.Equal(number >= 0, marks.updated);
        if (number >= 0)
        {
            Assert.Equal(stored, marks.skidmarks![0].intensity);
            // The stored position is lifted along the normal by the ground offset, here straight
            // up.
            Assert.Equal(new Vector3(1f, marks.groundOffset, 2f), marks.skidmarks[0].pos);
        }
    }

    [Theory]
    // sections in one mark → quads drawn, of which visible (longer than zero)
    [InlineData(1, 0, 0)]
    [InlineData(2, 1, 0)]
    [InlineData(3, 2, 1)]
    [InlineData(6, 5, 4)]
    public void A_mark_draws_one_quad_per_section_after_its_first_the_first_of_zero_length(int sections, int quads, int visible)
    {
        var marks = Marks();
        Mark(marks, Enumerable.Repeat(0.5f, sections).ToArray());
        Frames(1);

        Assert.Equal(quads, marks.quadCount);
        var v = marks.markMesh!.vertices;
        int seen = 0;
        // Vertices 4q and 4q + 2 lie on the same edge at the start and the end of a quad. Sections
        // are 1 m apart, so the distance is about 1 or 0, and 0.5 separates the two.
        for (int q = 0; q < quads; q++)
            if (Vector3.Distance(v[4 * q], v[4 * q + 2]) > 0.5f) seen++;
        Assert.Equal(visible, seen);
    }

    [Fact]
    public void Quads_join_edge_to_edge_at_the_mark_width_with_the_alpha_of_each_section()
    {
        var marks = Marks();
        marks.markWidth = 0.3f;
        // Five sections give four quads, and the different intensities show which section each end
        // of a quad takes its alpha from.
        float[] intensity = { 0.2f, 0.4f, 0.6f, 0.8f, 1f };
        Mark(marks, intensity);
        Frames(1);

        var mesh = marks.markMesh!;
        var v = mesh.vertices;
        var c = mesh.colors;
        var t = mesh.triangles;
        Assert.True(mesh.Validate(out var problem), problem);
        for (int q = 0; q < 4; q++)
        {
            // The end edge is measured because the first quad has zero length.
            Assert.Equal(0.3f, Vector3.Distance(v[4 * q + 2], v[4 * q + 3]), 4);
            if (q > 0)
            {
                // a quad starts where the one before it ends
                Assert.Equal(v[4 * q - 2], v[4 * q]);
                Assert.Equal(v[4 * q - 1], v[4 * q + 1]);
            }
            Assert.Equal(intensity[q], c[4 * q].a);
            Assert.Equal(intensity[q + 1], c[4 * q + 2].a);
            Assert.Equal(0f, c[4 * q].r);
            // both triangles face up, out of the road
            for (int k = 0; k < 2; k++)
            {
                int a = t[6 * q + 3 * k], b = t[6 * q + 3 * k + 1], d = t[6 * q + 3 * k + 2];
                // Zero is allowed because the triangles of the zero-length first quad have no
                // area.
                Assert.True(Vector3.Cross(v[b] - v[a], v[d] - v[a]).Y >= 0f);
            }
        }
        // the mark lies on the road, lifted by the ground offset
        Assert.All(v.Take(16), p => Assert.Equal(marks.groundOffset, p.Y, 5));
    }

    [Fact]
    public void Two_wheels_marking_at_once_keep_their_own_marks()
    {
        var marks = Marks();
        // Each wheel keeps its own last number, so the calls can alternate without mixing the
        // marks.
        int left = -1, right = -1;
        for (int i = 0; i < 4; i++)
        {
            left = marks.AddSkidMark(new Vector3(-0.8f, 0f, -i), Up, 1f, left);
            right = marks.AddSkidMark(new Vector3(0.8f, 0f, -i), Up, 1f, right);
        }
        Frames(1);
        // Four sections per wheel give three quads each, six in all.
        Assert.Equal(6, marks.quadCount);
        var v = marks.markMesh!.vertices;
        // The tracks are 1.6 m apart in x, so a quad joining them would stand out clearly.
        for (int q = 0; q < 6; q++)
            Assert.True(MathF.Abs(v[4 * q].X - v[4 * q + 2].X) < 0.01f, "no quad joins the two tracks");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    [InlineData(4096)]
    public void The_ring_wraps_at_4096_and_drops_segments_whose_start_was_overwritten(int extra)
    {
        var marks = Marks();
        int total = maxMarks + extra;
        Mark(marks, Enumerable.Repeat(1f, total).ToArray());
        Frames(1);

        Assert.Equal(total, marks.numMarks);
        // the first slots hold the newest sections
        for (int n = 0; n < Math.Min(extra, 3); n++)
            Assert.Equal(-(maxMarks + n), marks.skidmarks![n].pos.Z);
        // every section still in the ring draws a quad unless its previous one is gone
        int oldest = total - maxMarks;
        // The comparison is strict, so the section right after the oldest is left out as well. The
        // count runs from oldest + 2 to total - 1, which is maxMarks - 2 quads for every row.
        int expected = 0;
        for (int i = oldest; i < total; i++)
            if (i - 1 > oldest) expected++;
        Assert.Equal(expected, marks.quadCount);
        var v = marks.markMesh!.vertices;
        // A quad starting outside this range would still use an overwritten section.
        float newestZ = -(total - 1), oldestZ = -oldest;
        for (int q = 0; q < marks.quadCount; q++)
            Assert.InRange(v[4 * q].Z, newestZ, oldestZ);
        Assert.Equal(maxMarks * 4, marks.markMesh.vertexCount);
    }

    [Fact]
    public void Quads_of_overwritten_marks_leave_the_mesh()
    {
        var marks = Marks();
        Mark(marks, Enumerable.Repeat(1f, maxMarks).ToArray());
        Frames(1);
        // Taken with the ring exactly full, as the number to compare with after the overwriting.
        int full = marks.quadCount;
        // short marks far away overwrite the oldest part of the long one: two quads per three sections
        for (int i = 0; i < 100; i++)
        {
            var at = new Vector3(500f + i, 0f, 0f);
            // Passing -1 starts a new mark each time. The 300 new sections replace 300 old ones
            // but add just 200 quads, so the total must fall.
            int a = marks.AddSkidMark(at, Up, 1f, -1);
            int b = marks.AddSkidMark(at - Vector3.UnitZ, Up, 1f, a);
            marks.AddSkidMark(at - 2f * Vector3.UnitZ, Up, 1f, b);
        }
        Frames(1);
        Assert.True(marks.quadCount < full);
        var c = marks.markMesh!.colors;
        int drawn = 0;
        // The whole ring is scanned, not just the drawn quads, so an old quad left visible
        // anywhere would make the numbers differ.
        for (int q = 0; q < maxMarks; q++)
            if (c[4 * q].a > 0f || c[4 * q + 2].a > 0f) drawn++;
        Assert.Equal(marks.quadCount, drawn);
    }

    [Fact]
    public void The_mesh_is_rebuilt_only_in_frames_after_a_section_was_added()
    {
        var marks = Marks();
        // A first frame runs before the version is read, so that setup work is not mistaken for a
        // rebuild.
        Frames(1);
        int version = marks.markMesh!.version;
        Frames(3);
        Assert.Equal(version, marks.markMesh.version);
        Mark(marks, 1f, 1f, 1f);
        Frames(1);
        Assert.NotEqual(version, marks.markMesh.version);
        Assert.False(marks.updated);
    }

    [Fact]
    public void The_mesh_holds_the_whole_ring_of_invisible_quads_before_the_first_slide()
    {
        // so the renderer uploads it with the level and the first slide only rewrites it in place
        var marks = Marks();
        // The mesh is read without running a frame, so it must be complete as soon as the
        // component is added.
        var mesh = marks.markMesh!;
        Assert.Equal(maxMarks * 4, mesh.vertexCount);
        // Two triangles per quad make six indices.
        Assert.Equal(maxMarks * 6, mesh.indexCount);
        Assert.Equal(0, marks.quadCount);
        Assert.All(mesh.colors, c => Assert.Equal(0f, c.a));

        Mark(marks, 1f, 1f);
        Frames(1);
        Assert.Equal(maxMarks * 4, mesh.vertexCount);
        Assert.Equal(1, marks.quadCount);
    }

    [Fact]
    public void At_the_lowest_quality_sections_are_recorded_but_never_drawn()
    {
        var marks = Marks(quality: 0);
        // With the renderer off no mesh is set aside either, which is why the vertex count below
        // is 0.
        Assert.False(marks.meshRenderer!.enabled);
        Mark(marks, 1f, 1f, 1f, 1f);
        Frames(2);
        Assert.Equal(4, marks.numMarks);
        // The flag stays up because the rebuild that would clear it does not run at this level.
        Assert.True(marks.updated);
        Assert.Equal(0, marks.markMesh!.vertexCount);
    }

    [Fact]
    public void Adding_sections_and_rebuilding_allocates_nothing()
    {
        var marks = Marks();
        // A first mark and two frames run before the measurement, so that one-time allocations
        // fall outside it.
        Mark(marks, 1f, 1f);
        Frames(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        int last = -1;
        for (int f = 0; f < 50; f++)
        {
            // All 200 sections continue one mark, and a frame after every four makes each pass
            // include a rebuild.
            for (int i = 0; i < 4; i++) last = marks.AddSkidMark(new Vector3(f * 0.3f, 0f, i), Up, 0.7f, last);
            EngineLoop.Frame(0.02f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
