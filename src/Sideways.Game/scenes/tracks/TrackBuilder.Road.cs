/*
 * Builds the solid parts of the track from the sampled centre line: the ground with its water, the
 * road surface, the painted markings and kerbs, and the border walls. Cross-road positions for
 * road, paint and walls come from Side, where a negative offset is left of the driving direction
 * and a positive one right. Loops over the samples wrap from the last to the first, so the strips
 * close on themselves. The visible geometry is gathered in mesh builders or one road mesh, while
 * collision uses separate boxes and a mesh collider. The ground also draws from the random
 * generator that the dressing goes on to use.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Models.Props;

namespace Sideways.Game.Scenes.Tracks;

public sealed partial class TrackBuilder
{
    const float GroundMargin = 160f, GroundCell = 20f, WaterDepth = 1.6f;
    /// <summary>
    /// Bends tighter than an 80 m radius get kerbs. At 1.2 m wide they fit in the 1.5 m shoulder
    /// and end 0.3 m short of the wall face.
    /// </summary>
    const float KerbCurvature = 1f / 80f, KerbWidth = 1.2f;
    /// <summary>
    /// A wall piece may be at most 10 m long and stray 0.12 m from the points it replaces. Along a
    /// 30 m radius that allows chords of about 5.4 m, since the bulge is roughly chord² / (8 ×
    /// radius).
    /// </summary>
    const float WallMaxSegment = 10f, WallTolerance = 0.12f;
    internal static readonly float[] Sides = { -1f, 1f };

    /// <summary>The ground plan's box around the road, with the margin the dressing stands in.</summary>
    public (Vector2 min, Vector2 max) Bounds(float margin)
    {
        // The Y of these plan vectors holds world z. Only centre-line points are measured, so the
        // margin must also cover half the road's width.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var p in line.positions)
        {
            lo = Vector2.Min(lo, new Vector2(p.X, p.Z));
            hi = Vector2.Max(hi, new Vector2(p.X, p.Z));
        }
        return (lo - new Vector2(margin), hi + new Vector2(margin));
    }

    /// <summary>
    /// Edges count as inside, and the kind must match exactly. BuildGround asks with cell centres,
    /// so a whole 20 m cell is either water or floor.
    /// </summary>
    internal bool InArea(string kind, float x, float z)
    {
        foreach (var a in layout.areas)
            if (a.kind == kind && x >= a.x0 && x <= a.x1 && z >= a.z0 && z <= a.z1) return true;
        return false;
    }

    static Color GroundColour(TrackLocation location) => location switch
    {
        TrackLocation.Docks => new Color(0.5f, 0.48f, 0.44f),
        TrackLocation.Airport => new Color(0.34f, 0.46f, 0.22f),
        _ => new Color(0.44f, 0.44f, 0.46f),
    };

    /// <summary>
    /// One flat box carries the whole ground, water cells included; its centre lies half its 1 m
    /// thickness below GroundHeight, which puts its top level with the visible floor. That floor
    /// sits 2 cm under the road, so the two surfaces do not flicker through each other.
    /// </summary>
    void BuildGround()
    {
        var (lo, hi) = Bounds(GroundMargin);
        var ground = new GameObject("Ground", root.transform);
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(hi.X - lo.X, 1f, hi.Y - lo.Y);
        box.center = new Vector3((lo.X + hi.X) * 0.5f, GroundHeight - 0.5f, (lo.Y + hi.Y) * 0.5f);
        box.sharedMaterial = RoadSurfaces.Ground;

        var colour = GroundColour(layout.location);
        if (scene.weather == Weather.Rain) colour = MeshBuilder.Shade(colour, 0.8f);
        var b = new MeshBuilder();
        var water = new Color(0.08f, 0.22f, 0.3f);
        var apron = new Color(0.46f, 0.46f, 0.47f);
        bool anyWater = false;
        // A dry cell takes exactly one random number for its shade and a water cell none.
        // TrackDressing continues with the same generator, so changing the number of draws here
        // rearranges the dressing too. The last row and column may reach past the bounds by less
        // than one cell.
        for (float x = lo.X; x < hi.X; x += GroundCell)
            for (float z = lo.Y; z < hi.Y; z += GroundCell)
            {
                float cx = x + GroundCell * 0.5f, cz = z + GroundCell * 0.5f;
                if (InArea("water", cx, cz))
                {
                    anyWater = true;
                    continue;
                }
                // a faint patchwork keeps a big floor from reading as one flat colour; aprons are paved
                var c = MeshBuilder.Shade(InArea("apron", cx, cz) ? apron : colour, 0.94f + 0.06f * (float)random.NextDouble());
                b.Quad(new Vector3(x, GroundHeight, z + GroundCell), new Vector3(x + GroundCell, GroundHeight, z + GroundCell),
                    new Vector3(x + GroundCell, GroundHeight, z), new Vector3(x, GroundHeight, z), c);
                // the quay's face where the floor meets the water
                var face = new Color(0.35f, 0.34f, 0.32f);
                float y0 = GroundHeight, y1 = GroundHeight - WaterDepth;
                // The four tests look one cell to each side. A dry cell beside a water cell gets a
                // wall 1.6 m down from the floor's edge, wound to face the water; without it the
                // hole in the floor would show an open edge.
                if (InArea("water", cx - GroundCell, cz))
                    b.Quad(new Vector3(x, y1, z), new Vector3(x, y1, z + GroundCell), new Vector3(x, y0, z + GroundCell), new Vector3(x, y0, z), face);
                if (InArea("water", cx + GroundCell, cz))
                    b.Quad(new Vector3(x + GroundCell, y1, z + GroundCell), new Vector3(x + GroundCell, y1, z), new Vector3(x + GroundCell, y0, z), new Vector3(x + GroundCell, y0, z + GroundCell), face);
                if (InArea("water", cx, cz - GroundCell))
                    b.Quad(new Vector3(x + GroundCell, y1, z), new Vector3(x, y1, z), new Vector3(x, y0, z), new Vector3(x + GroundCell, y0, z), face);
                if (InArea("water", cx, cz + GroundCell))
                    b.Quad(new Vector3(x, y1, z + GroundCell), new Vector3(x + GroundCell, y1, z + GroundCell), new Vector3(x + GroundCell, y0, z + GroundCell), new Vector3(x, y0, z + GroundCell), face);
            }
        b.Emit("GroundMesh", PropMaterial, ground.transform);
        // With no cell left out, the floor has no holes and a water surface would only lie hidden
        // beneath it.
        if (anyWater)
        {
            foreach (var a in layout.areas)
            {
                if (a.kind != "water") continue;
                // The surface lies 1.12 m below the floor, while the quay faces reach 1.6 m down,
                // so no gap shows between the water and the foot of the wall.
                float y = GroundHeight - WaterDepth * 0.7f;
                b.Quad(new Vector3(a.x0, y, a.z1), new Vector3(a.x1, y, a.z1), new Vector3(a.x1, y, a.z0), new Vector3(a.x0, y, a.z0), water);
            }
            b.Emit("Water", PropMaterial, ground.transform);
        }
    }

    void BuildRoad()
    {
        int n = line.count;
        // Two vertices a sample: the left edge at 2i, the right edge at 2i + 1. The triangle
        // indices below rely on this layout.
        var vertices = new Vector3[n * 2];
        var normals = new Vector3[n * 2];
        var uv = new Vector2[n * 2];
        for (int i = 0; i < n; i++)
        {
            float half = line.widths[i] * 0.5f;
            vertices[2 * i] = Side(i, -half) with { Y = RoadHeight };
            vertices[2 * i + 1] = Side(i, half) with { Y = RoadHeight };
            normals[2 * i] = normals[2 * i + 1] = Vector3.UnitY;
            // The texture coordinate along the road grows by 1 every 8 m.
            float v = line.distances[i] / 8f;
            uv[2 * i] = new Vector2(0f, v);
            uv[2 * i + 1] = new Vector2(1f, v);
        }
        var triangles = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            // The last sample joins the first, which closes the lap. For i = 3 the corners are a =
            // 6, b = 7, c = 9 and d = 8, going left, right, far right, far left, so both triangles
            // face up.
            int j = (i + 1) % n;
            int a = 2 * i, b = 2 * i + 1, c = 2 * j + 1, d = 2 * j;
            int t = i * 6;
            triangles[t] = a; triangles[t + 1] = b; triangles[t + 2] = c;
            triangles[t + 3] = a; triangles[t + 4] = c; triangles[t + 5] = d;
        }
        var mesh = new Mesh { name = "Road", vertices = vertices, normals = normals, uv = uv };
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
        var material = new Material(ShaderKind.Lit) { name = scene.weather == Weather.Rain ? "WetAsphalt" : "Asphalt", color = look.roadTint };
        var road = Primitives.CreateObject("Road", mesh, material, root.transform);
        // Collision uses the very vertices and triangles that are drawn, so the tyres touch what
        // the player sees. The surface picked for the weather is what the skid marks compare
        // against.
        var collider = road.AddComponent<MeshCollider>();
        collider.SetTriangles(vertices, triangles);
        collider.sharedMaterial = RoadSurfaces.For(scene.weather);
    }

    void BuildMarkings()
    {
        int n = line.count;
        var b = new MeshBuilder();
        var white = scene.weather == Weather.Rain ? new Color(0.75f, 0.75f, 0.75f) : new Color(0.92f, 0.92f, 0.9f);
        var kerbRed = new Color(0.8f, 0.12f, 0.1f);
        // Raised 12 mm so the paint does not flicker against the road; the chequered line goes 2
        // mm higher still because it crosses the edge and centre lines.
        const float y = RoadHeight + 0.012f;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float hi = line.widths[i] * 0.5f, hj = line.widths[j] * 0.5f;
            foreach (float side in Sides)
            {
                // edge line a little inside the road's edge; left and right swap so both face up
                Band(b, i, j, side * (hi - 0.6f), side * (hi - 0.35f), side * (hj - 0.6f), side * (hj - 0.35f), y, white, side);
                if (MathF.Abs(line.curvatures[i]) > KerbCurvature)
                    Band(b, i, j, side * hi, side * (hi + KerbWidth), side * hj, side * (hj + KerbWidth), y, i % 2 == 0 ? kerbRed : white, side);
            }
            // The exact comparison with 0 holds because CentreLine.Build stores a literal 0 on
            // straights. Samples in the first 4 m of every 12 m draw a band to the next sample,
            // which gives dashes of about 4 m with gaps of about 8 m.
            if (line.curvatures[i] == 0f && line.distances[i] % 12f < 4f)
                Band(b, i, j, -0.1f, 0.1f, -0.1f, 0.1f, y, white, 1f);
        }
        // chequered start and finish line
        {
            var p = line.positions[0];
            var d = line.directions[0];
            var r = CentreLine.RightOf(d);
            float half = line.widths[0] * 0.5f;
            int cells = (int)(line.widths[0] / 1f);
            // Stretches the cells to fill the road exactly: a 12.5 m road gets 12 cells of about
            // 1.04 m.
            float cell = line.widths[0] / cells;
            for (int row = 0; row < 2; row++)
                for (int c = 0; c < cells; c++)
                {
                    var colour = (row + c) % 2 == 0 ? white : new Color(0.05f, 0.05f, 0.05f);
                    // Row 0 covers the metre before the line and row 1 the metre after it, so the
                    // pattern straddles sample 0.
                    var a0 = p + r * (-half + c * cell) + d * (row - 1) * 1f;
                    var a1 = a0 + r * cell;
                    var up = new Vector3(0f, y + 0.002f, 0f);
                    b.Quad(a0 + up, a1 + up, a1 + d + up, a0 + d + up, colour);
                }
        }
        b.Emit("Markings", PropMaterial, root.transform);
    }

    // a quad band between two offsets at samples i and j, wound to face up on either side of the line
    void Band(MeshBuilder b, int i, int j, float i0, float i1, float j0, float j1, float y, Color colour, float side)
    {
        var a = Side(i, i0) with { Y = y };
        var bb = Side(i, i1) with { Y = y };
        var c = Side(j, j1) with { Y = y };
        var d = Side(j, j0) with { Y = y };
        // On the left the offsets are negated, for example -5.4 to -5.65, so the first point lies
        // to the right of the second. Swapping the pairs restores the upward winding.
        if (side > 0f) b.Quad(a, bb, c, d, colour);
        else b.Quad(bb, a, d, c, colour);
    }

    void BuildWalls()
    {
        var walls = new GameObject("Walls", root.transform);
        var b = new MeshBuilder();
        var (c0, c1) = layout.location switch
        {
            TrackLocation.Airport => (new Color(0.85f, 0.15f, 0.12f), new Color(0.92f, 0.92f, 0.9f)),
            TrackLocation.Garage => (new Color(0.95f, 0.78f, 0.1f), new Color(0.15f, 0.15f, 0.15f)),
            _ => (new Color(0.62f, 0.6f, 0.56f), new Color(0.9f, 0.75f, 0.15f)),
        };
        foreach (var (side, name) in new[] { (-1f, "Left"), (1f, "Right") })
        {
            var group = new GameObject(name, walls.transform);
            int n = line.count;
            var pts = new Vector3[n];
            // Points run along the middle of the wall, half its thickness beyond WallOffset, so
            // its inner face stands right at the edge of the shoulder.
            for (int i = 0; i < n; i++) pts[i] = Side(i, side * (WallOffset(i) + WallThickness * 0.5f));
            int start = 0, segment = 0;
            while (start < n)
            {
                // One step is accepted without a test, so the loop moves on even where
                // neighbouring points are too far apart for Fits. After that the piece grows for
                // as long as Fits agrees, and the next one starts where it ended.
                int end = start + 1;
                while (end < n && Fits(pts, start, end + 1)) end++;
                var a = pts[start];
                // end may equal n, and the wrap then ends the last piece on the first point and
                // closes the wall.
                var e = pts[end % n];
                var chord = e - a;
                float length = chord.Length();
                var centre = (a + e) * 0.5f + new Vector3(0f, WallHeight * 0.5f, 0f);
                // Turns the box's local x axis, its long side, along the chord.
                var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-chord.Z, chord.X));
                // The extra length pushes each end half a thickness past its point, so
                // neighbouring pieces overlap and a bend leaves no slit at the joint.
                var size = new Vector3(length + WallThickness, WallHeight, WallThickness);
                var wall = new GameObject($"Wall{segment}", group.transform);
                wall.transform.position = centre;
                wall.transform.rotation = turn;
                var box = wall.AddComponent<BoxCollider>();
                box.size = size;
                box.sharedMaterial = RoadSurfaces.Barrier;
                wall.AddComponent<MapWall>();
                b.Box(centre, size, turn, segment % 2 == 0 ? c0 : c1);
                segment++;
                start = end;
            }
        }
        b.Emit("WallMesh", PropMaterial, walls.transform);
    }

    // whether the points from start to end lie close enough to one straight wall piece
    static bool Fits(Vector3[] pts, int start, int end)
    {
        // end is included and may be n, meaning the first point again, hence the wrapped indices.
        int n = pts.Length;
        var a = pts[start];
        var e = pts[end % n];
        var chord = e - a;
        float length = chord.Length();
        if (length > WallMaxSegment) return false;
        // The chord is too short to divide by, so the piece is accepted before a direction is
        // worked out.
        if (length < 1e-3f) return true;
        var dir = chord / length;
        for (int k = start + 1; k < end; k++)
        {
            var v = pts[k % n] - a;
            // What remains after removing the part along the chord is the sideways distance from
            // it. The two end points lie on the chord, so only those between them are tested.
            var off = v - dir * Vector3.Dot(v, dir);
            if (off.Length() > WallTolerance) return false;
        }
        return true;
    }
}
