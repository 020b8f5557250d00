/*
 * Build drives everything here. It first places the layout's landmarks and records their positions
 * in taken, then runs the one scatter method that fits the location, then adds street lamps
 * outside the garage. Docks and Airport walk a grid with Cells and ask Free about each cell, which
 * is why the landmarks must be known before them. Geometry collects in two shared builders, props
 * and glow, and becomes meshes only in the two Emit calls at the end of Build, so whatever is
 * added to them must come earlier.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Models.Props;

namespace Sideways.Game.Scenes.Tracks;

/// <summary>
/// The place around a road: the layout's landmarks where its file puts them, and props scattered on a
/// grid of cells kept clear of the road, its walls and the landmarks. Static props merge into a few
/// meshes; lamps get their lights only at night (<see cref="DisableDuringDay"/>), the garage keeps its
/// ceiling lights on.
/// </summary>
public sealed class TrackDressing
{
    /// <summary>Clear ground a scattered prop keeps from a wall's outer face, m.</summary>
    public const float Clearance = 4f;
    /// <summary>
    /// Metres. The scatter grid reaches ScatterMargin beyond the track's bounds, and the airport
    /// widens the cell to 1.5 × 18 = 27.
    /// </summary>
    const float ScatterCell = 18f, ScatterMargin = 110f, LampSpacing = 42f, LampHeight = 9f;
    const float GarageHeight = 6.5f, PillarGrid = 16f;

    readonly TrackBuilder track;
    readonly Transform parent;
    readonly Random random;
    /// <summary>
    /// Lit geometry of the whole scene; glow beside it holds what is drawn with the glowing
    /// material.
    /// </summary>
    readonly MeshBuilder props = new();
    readonly MeshBuilder glow = new();
    /// <summary>
    /// Ground positions (x, z) of landmarks only. Scattered props are not added, since each grid
    /// cell receives at most one group.
    /// </summary>
    readonly List<Vector2> taken = new();

    /// <summary>
    /// The "Dressing" object is created here, before Build. Placement follows the sequence drawn
    /// from random, so adding, removing or reordering draws moves the props that come after.
    /// </summary>
    public TrackDressing(TrackBuilder track, Transform parent, Random random)
    {
        this.track = track;
        this.parent = new GameObject("Dressing", parent).transform;
        this.random = random;
    }

    /// <summary>Distance on the ground from a point to the outer face of the nearer wall (negative inside the walls).</summary>
    public static float ClearanceOf(TrackBuilder track, float x, float z)
    {
        var line = track.line;
        float best = float.MaxValue;
        // The smallest value of distance minus wall offset wins, not the nearest sample, so
        // changes in road width count. A point 20 m from a sample whose wall face lies 9 m out is
        // 11 m clear. Each call scans the whole centre line, and an empty line gives
        // float.MaxValue.
        for (int i = 0; i < line.count; i++)
        {
            float dx = line.positions[i].X - x, dz = line.positions[i].Z - z;
            float d = MathF.Sqrt(dx * dx + dz * dz) - track.WallOffset(i) - TrackBuilder.WallThickness;
            if (d < best) best = d;
        }
        return best;
    }

    /// <summary>
    /// Radius is the prop's own half size. At the docks 8 m demands 12 m to the wall and 38 m to a
    /// landmark's centre; the extra 30 m stands in for the landmark's own extent, which taken does
    /// not store.
    /// </summary>
    bool Free(float x, float z, float radius)
    {
        if (ClearanceOf(track, x, z) < radius + Clearance) return false;
        if (track.InArea("water", x, z)) return false;
        foreach (var t in taken)
            if (Vector2.Distance(t, new Vector2(x, z)) < radius + 30f) return false;
        return true;
    }

    public void Build()
    {
        foreach (var prop in track.layout.props)
        {
            var foot = new Vector3(prop.x, 0f, prop.z);
            switch (prop.kind)
            {
                case "crane": PropMeshes.Crane(props, foot, prop.heading); break;
                case "ship": PropMeshes.Ship(props, foot + new Vector3(0f, -1.6f, 0f), prop.heading); break;
                case "hangar": PropMeshes.Hangar(props, foot, prop.heading); break;
                case "plane": PropMeshes.Plane(props, foot, prop.heading); break;
                case "tower": PropMeshes.Tower(props, foot); break;
                case "ramp": PropMeshes.Ramp(props, foot, prop.heading); break;
                // The continue skips the line after the switch, so an unknown kind reserves no
                // ground.
                default: Debug.LogWarning($"Track layout '{track.layout.name}': unknown prop '{prop.kind}' left out."); continue;
            }
            taken.Add(new Vector2(prop.x, prop.z));
        }

        switch (track.layout.location)
        {
            case TrackLocation.Docks: Docks(); break;
            case TrackLocation.Airport: Airport(); break;
            default: Garage(); break;
        }
        if (track.layout.location != TrackLocation.Garage) Lamps();

        // Merging happens last because the location methods and Lamps still add to these builders.
        props.Emit("Props", TrackBuilder.PropMaterial, parent);
        glow.Emit("Lights", TrackBuilder.GlowMaterial, parent);
    }

    /// <summary>
    /// Yields cell centres. Bounds gives ground corners as 2D vectors, so their Y is world z. A
    /// last cell that is cut off by the bounds still counts, and its centre may lie slightly
    /// outside them.
    /// </summary>
    IEnumerable<(float x, float z)> Cells(float cell)
    {
        var (lo, hi) = track.Bounds(ScatterMargin);
        for (float x = lo.X; x < hi.X; x += cell)
            for (float z = lo.Y; z < hi.Y; z += cell)
                yield return (x + cell * 0.5f, z + cell * 0.5f);
    }

    void Docks()
    {
        foreach (var (x, z) in Cells(ScatterCell))
        {
            // Free is tested first, so a blocked cell uses up no random number. About 65 % of the
            // free cells get a stack.
            if (!Free(x, z, 8f) || random.NextDouble() < 0.35) continue;
            // a stack of containers, long sides along x or z
            float heading = random.Next(2) * 90f;
            int rows = 1 + random.Next(2), high = 1 + random.Next(3);
            // The height limit is drawn anew at each test in the second row, but only the top
            // level depends on it: with high = 3 that row ends up 2 or 3 containers tall, and with
            // high = 1 it may be empty.
            for (int r = 0; r < rows; r++)
                for (int h = 0; h < high - (r == 1 ? random.Next(2) : 0); h++)
                {
                    // Two rows sit at −1.3 and +1.3 m across the stack and a single row at 0. The
                    // offset is turned by the heading so the rows stay side by side at 90° too.
                    var offset = Vector3.Transform(new Vector3((r - (rows - 1) * 0.5f) * 2.6f, h * PropMeshes.ContainerSize.Y, 0f),
                        Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathX.Deg2Rad));
                    PropMeshes.Container(props, new Vector3(x, 0f, z) + offset, heading,
                        PropMeshes.ContainerColours[random.Next(PropMeshes.ContainerColours.Length)]);
                }
        }
        // bollards along every quay edge that faces the water
        foreach (var a in track.layout.areas)
        {
            if (a.kind != "water") continue;
            for (float x = a.x0; x <= a.x1; x += 12f)
            {
                // One metre outside the rectangle, on the quay and not in the water.
                Bollard(x, a.z0 - 1f);
                Bollard(x, a.z1 + 1f);
            }
            for (float z = a.z0; z <= a.z1; z += 12f)
            {
                Bollard(a.x0 - 1f, z);
                Bollard(a.x1 + 1f, z);
            }
        }
    }

    void Bollard(float x, float z)
    {
        // Drops bollards where another water area adjoins this one, or where the road runs along
        // the quay.
        if (track.InArea("water", x, z) || ClearanceOf(track, x, z) < 1f) return;
        PropMeshes.Bollard(props, new Vector3(x, 0f, z));
    }

    void Airport()
    {
        foreach (var (x, z) in Cells(ScatterCell * 1.5f))
        {
            if (!Free(x, z, 3f) || random.NextDouble() < 0.8) continue;
            PropMeshes.ServiceCart(props, new Vector3(x, 0f, z), random.Next(4) * 90f);
        }
        // edge lights along the whole runway, glowing day and night
        var line = track.line;
        for (int i = 0; i < line.count; i += 6)
        {
            foreach (float side in TrackBuilder.Sides)
            {
                // The foot stands 1.2 m outside its own wall. A clearance under 0.5 m on the next
                // line therefore means that another part of the road is closer, and the light is
                // left out.
                var foot = track.Side(i, side * (track.WallOffset(i) + TrackBuilder.WallThickness + 1.2f)) with { Y = 0f };
                if (ClearanceOf(track, foot.X, foot.Z) < 0.5f) continue;
                PropMeshes.RunwayLight(props, foot);
                // Curvature is exactly 0 on straights, which get warm white; bends get blue.
                var colour = line.curvatures[i] == 0f ? new Color(1f, 0.95f, 0.75f) : new Color(0.3f, 0.5f, 1f);
                glow.Box(foot + new Vector3(0f, 0.42f, 0f), new Vector3(0.22f, 0.14f, 0.22f), 0f, colour);
            }
        }
    }

    void Garage()
    {
        var (lo, hi) = track.Bounds(40f);
        // the deck's outer walls and a ceiling seen from below
        var concrete = new Color(0.52f, 0.52f, 0.5f);
        var ceiling = new Color(0.38f, 0.38f, 0.38f);
        float y = GarageHeight;
        // The deck extends 40 m past the track's bounds. The four boxes below are centred at half
        // height so that they reach from floor to ceiling.
        props.Quad(new Vector3(lo.X, y, lo.Y), new Vector3(hi.X, y, lo.Y), new Vector3(hi.X, y, hi.Y), new Vector3(lo.X, y, hi.Y), ceiling);
        props.Box(new Vector3((lo.X + hi.X) * 0.5f, y * 0.5f, lo.Y), new Vector3(hi.X - lo.X, y, 1f), 0f, concrete);
        props.Box(new Vector3((lo.X + hi.X) * 0.5f, y * 0.5f, hi.Y), new Vector3(hi.X - lo.X, y, 1f), 0f, concrete);
        props.Box(new Vector3(lo.X, y * 0.5f, (lo.Y + hi.Y) * 0.5f), new Vector3(1f, y, hi.Y - lo.Y), 0f, concrete);
        props.Box(new Vector3(hi.X, y * 0.5f, (lo.Y + hi.Y) * 0.5f), new Vector3(1f, y, hi.Y - lo.Y), 0f, concrete);

        for (float x = lo.X + PillarGrid * 0.5f; x < hi.X; x += PillarGrid)
            for (float z = lo.Y + PillarGrid * 0.5f; z < hi.Y; z += PillarGrid)
            {
                float clear = ClearanceOf(track, x, z);
                // Skips the bays as well, so they appear only beside a pillar that was built.
                if (clear < 1.5f) continue;
                PropMeshes.Pillar(props, new Vector3(x, 0f, z), y);
                // bays between the pillars, some of them taken by parked cars
                var bays = new Vector3(x + PillarGrid * 0.5f, 0f, z + 3f);
                if (ClearanceOf(track, bays.X, bays.Z) > 7f && random.NextDouble() < 0.7)
                {
                    PropMeshes.Bays(props, bays, 0f, 4);
                    // Next(-1, 2) gives −1, 0 or 1, which puts the car 2.6 m to the left, in the
                    // middle or 2.6 m to the right. Its centre at 0.7 m, half its height, sets it
                    // on the floor.
                    if (random.NextDouble() < 0.5)
                        props.Box(bays + new Vector3(2.6f * random.Next(-1, 2), 0.7f, 0f), new Vector3(1.8f, 1.4f, 4.2f), 0f,
                            PropMeshes.ContainerColours[random.Next(PropMeshes.ContainerColours.Length)]);
                }
            }

        // tube lights over the road all the way round, with a lamp every few of them
        var line = track.line;
        var lights = new GameObject("CeilingLights", parent);
        // Samples between tubes, rounded down. SampleStep must not exceed 12, or the step becomes
        // 0 and the loop never ends.
        int every = (int)(12f / CentreLine.SampleStep);
        for (int i = 0, k = 0; i < line.count; i += every, k++)
        {
            var d = line.directions[i];
            // Turns local −z onto the driving direction: for d = (1, 0, 0) the heading is −90°.
            float heading = MathF.Atan2(-d.X, -d.Z) * MathX.Rad2Deg;
            var centre = line.positions[i] + new Vector3(0f, y - 0.1f, 0f);
            PropMeshes.CeilingLight(glow, centre, heading);
            // Every third tube, roughly 36 m apart, carries a real light; the others only glow.
            if (k % 3 == 0) PointLight(lights.transform, centre - new Vector3(0f, 0.4f, 0f), new Color(0.95f, 0.97f, 1f), 22f, 1.2f);
        }
    }

    /// <summary>
    /// Posts go into the shared props and stay by day, while heads and lights hang under
    /// NightLights so that one component governs them together.
    /// </summary>
    void Lamps()
    {
        var line = track.line;
        var night = new GameObject("NightLights", parent);
        night.AddComponent<DisableDuringDay>();
        var heads = new MeshBuilder();
        // Samples between lamps, rounded down; SampleStep must stay at or below LampSpacing, or
        // the loop would not advance.
        int every = (int)(LampSpacing / CentreLine.SampleStep);
        for (int i = 0, k = 0; i < line.count; i += every, k++)
        {
            // Straights alternate sides, starting on the right.
            float side = k % 2 == 0 ? 1f : -1f;
            // on the outside of a bend, so the arm never reaches over the inner wall's tight curve
            if (line.curvatures[i] != 0f) side = line.curvatures[i] > 0f ? 1f : -1f;
            var foot = track.Side(i, side * (track.WallOffset(i) + TrackBuilder.WallThickness + 0.8f)) with { Y = 0f };
            var d = line.directions[i];
            // the arm reaches along local −x: point it back over the road
            var toRoad = -CentreLine.RightOf(d) * side;
            // Solves for the turn about y that carries (−1, 0, 0) onto toRoad. With the road
            // towards +x this gives atan2(0, −1) = 180°.
            float heading = MathF.Atan2(toRoad.Z, -toRoad.X) * MathX.Rad2Deg;
            PropMeshes.LampPost(props, foot, heading, LampHeight);
            var head = PropMeshes.LampHead(foot, heading, LampHeight);
            heads.Box(head, new Vector3(0.7f, 0.08f, 0.35f), heading, new Color(1f, 0.88f, 0.6f), bottom: true);
            PointLight(night.transform, head - new Vector3(0f, 0.3f, 0f), new Color(1f, 0.85f, 0.6f), 34f, 2.4f);
        }
        // A separate mesh, because geometry merged into glow would belong to the dressing and not
        // to the night object.
        heads.Emit("LampHeads", TrackBuilder.GlowMaterial, night.transform);
    }

    /// <summary>
    /// The position is set in world space after parenting, so callers pass world coordinates.
    /// </summary>
    static void PointLight(Transform parent, Vector3 position, Color colour, float range, float intensity)
    {
        var go = new GameObject("Lamp", parent);
        go.transform.position = position;
        var light = go.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = colour;
        light.range = range;
        light.intensity = intensity;
    }
}
