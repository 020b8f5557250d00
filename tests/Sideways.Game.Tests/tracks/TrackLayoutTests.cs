/*
 * Checks the shipped track layouts by geometry, and the layout reader by feeding it broken text.
 * Load reads a named layout and builds its centre line, a ring of samples with distances,
 * curvatures, positions and widths. The shape test measures that ring directly, with Bends and
 * Spacing turning curvature back into angles. The clearance and dressing tests also build the
 * whole track through TrackBuilder and compare walls, water, props and meshes with the same
 * samples. Sample indices wrap, so code that looks across the start line has to take them modulo
 * the count.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scenes.Tracks;

namespace Sideways.Game.Tests;

/// <summary>The six shipped layouts are closed drift circuits of the wanted shape, and broken layout files are refused with a reason.</summary>
public sealed class TrackLayoutTests : GameTest
{
    public static IEnumerable<object[]> Layouts()
    {
        foreach (var name in TrackLayout.Names) yield return new object[] { name };
    }

    /// <summary>
    /// Both steps are asserted here, so a layout that fails to build stops the test with the
    /// builder's own reason instead of a null reference later on.
    /// </summary>
    static (TrackLayout layout, CentreLine line) Load(string name)
    {
        var layout = TrackLayout.Load(name);
        Assert.NotNull(layout);
        var line = CentreLine.Build(layout!, out var problem);
        Assert.True(line != null, problem);
        return (layout!, line!);
    }

    // distance from a sample to the next one (arcs are cut into equal steps of at most the sample step)
    static float Spacing(CentreLine line, int i) =>
        i + 1 < line.count ? line.distances[i + 1] - line.distances[i] : line.length - line.distances[i];

    // the bends of a line: runs of samples turning the same way, with their total turn (degrees, + left) and where they start
    static List<(float turn, float start, float end)> Bends(CentreLine line)
    {
        var bends = new List<(float, float, float)>();
        int n = line.count;
        // Starting from a straight sample keeps a bend that runs over sample 0 in one piece.
        // Counting from 0 regardless would report it as two smaller bends.
        int first = 0;
        while (first < n && line.curvatures[first] != 0f) first++;
        float turn = 0f, start = 0f;
        int sign = 0;
        // Runs from the sample after first and ends on first itself. As that one is straight, it
        // closes a bend still open at the end of the lap.
        for (int k = 1; k <= n; k++)
        {
            int i = (first + k) % n;
            int s = Math.Sign(line.curvatures[i]);
            // A flip straight from left to right closes one bend and opens the next at the same
            // sample, so the gap between those two is 0.
            if (s != sign && sign != 0)
            {
                bends.Add((turn * MathX.Rad2Deg, start, line.distances[i]));
                turn = 0f;
            }
            if (s != 0 && s != sign) start = line.distances[i];
            sign = s;
            // Curvature times arc length is an angle in radians: 0.04 per metre (a 25 m radius)
            // over 1 m adds 0.04 rad, about 2.3°. Straight samples add nothing, so turn stays 0
            // between bends.
            turn += line.curvatures[i] * Spacing(line, i);
        }
        return bends;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void LayoutIsAClosedDriftCircuit(string name)
    {
        var (layout, line) = Load(name);
        Assert.Equal(name, layout.name);
        Assert.InRange(line.length, 600f, 1500f);
        foreach (var w in line.widths) Assert.InRange(w, TrackLayout.MinWidth, TrackLayout.MaxWidth);

        // closed: the last sample leads back onto the first, and the bends add up to one turn
        Assert.InRange(Vector3.Distance(line.positions[^1], line.positions[0]), 0.1f, CentreLine.SampleStep + 0.01f);
        float total = 0f;
        for (int i = 0; i < line.count; i++) total += line.curvatures[i] * Spacing(line, i);
        // The sign depends on which way the layout is drawn, hence the absolute value. A loop that
        // crossed itself like a figure of eight would add up to about 0 and fail here.
        Assert.InRange(MathF.Abs(total * MathX.Rad2Deg), 359f, 361f);

        var bends = Bends(line);
        // a hairpin: about half a turn within a short stretch
        Assert.Contains(bends, b => MathF.Abs(b.turn) >= 150f && b.end - b.start < 70f);
        // a chicane: a flick one way straight after one the other way
        bool chicane = false;
        // The modulo pairs the last bend with the first, so a chicane split by the start line is
        // still found.
        for (int i = 0; i < bends.Count; i++)
        {
            var a = bends[i];
            var b = bends[(i + 1) % bends.Count];
            float gap = b.start - a.end;
            // Negative when the start line lies between the two bends. On a 1000 m lap with a
            // ending at 980 and b starting at 20, the gap is -960 + 1000 = 40 m.
            if (gap < 0f) gap += line.length;
            if (MathF.Abs(a.turn) is >= 15f and <= 60f && MathF.Abs(b.turn) is >= 15f and <= 60f && a.turn * b.turn < 0f && gap < 60f) chicane = true;
        }
        Assert.True(chicane, $"{name} has no chicane");
        // a straight long enough to reach third gear out of a bend
        float longest = 0f, run = 0f;
        // Two laps are walked so that a straight crossing the start line is measured whole. The
        // cap at the line's length stops a run from counting the same road twice.
        for (int k = 0; k < 2 * line.count; k++)
        {
            run = line.curvatures[k % line.count] == 0f ? run + CentreLine.SampleStep : 0f;
            longest = MathF.Max(longest, MathF.Min(run, line.length));
        }
        Assert.True(longest >= 170f, $"{name}: longest straight {longest} m");
        // the start line lies on a straight, with room for the car behind it either way round
        for (int d = -6; d <= 6; d++) Assert.Equal(0f, line.curvatures[(d + line.count) % line.count]);
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void RoadsNeverMeetAndLandmarksStandClear(string name)
    {
        var (layout, line) = Load(name);
        var scene = new TrackScene("test", name + "_NORMAL_NOON", name, TimeOfDay.Noon, Weather.Clear, false);
        var track = TrackBuilder.BuildNow(scene)!;
        float wall = TrackBuilder.WallThickness;
        for (int i = 0; i < line.count; i++)
        {
            Assert.False(track.InArea("water", line.positions[i].X, line.positions[i].Z), $"{name}: sample {i} runs through water");
            for (int j = i + 1; j < line.count; j++)
            {
                // Distance along the road is taken the shorter way round: on a 1000 m lap, samples
                // at 10 m and 990 m are 980 m apart by subtraction but only 20 m by road. Pairs
                // under 80 m are skipped, since neighbouring samples are close by nature.
                float along = line.distances[j] - line.distances[i];
                if (MathF.Min(along, line.length - along) < 80f) continue;
                float apart = Vector3.Distance(line.positions[i], line.positions[j]);
                // Room for both half roads up to their walls, the thickness of both walls, and 1 m
                // to spare.
                float needed = track.WallOffset(i) + track.WallOffset(j) + 2f * wall + 1f;
                Assert.True(apart >= needed, $"{name}: the road at {line.distances[i]:F0} m and at {line.distances[j]:F0} m are {apart:F1} m apart (walls need {needed:F1})");
            }
        }

        // Clearance in metres that each kind of prop needs from the nearest wall. The ship's 0 is
        // never compared; its entry only lets the kind pass as known, and it is checked for
        // standing in water instead.
        var footprint = new Dictionary<string, float> { ["crane"] = 11f, ["hangar"] = 37f, ["plane"] = 19f, ["tower"] = 9f, ["ramp"] = 16f, ["ship"] = 0f };
        foreach (var prop in layout.props)
        {
            Assert.True(footprint.ContainsKey(prop.kind), $"{name}: unknown prop {prop.kind}");
            if (prop.kind == "ship")
            {
                Assert.True(track.InArea("water", prop.x, prop.z), $"{name}: the ship is not afloat");
                continue;
            }
            float clear = TrackDressing.ClearanceOf(track, prop.x, prop.z);
            Assert.True(clear >= footprint[prop.kind], $"{name}: {prop.kind} at {prop.x},{prop.z} stands {clear:F1} m from a wall");
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void DressingKeepsOffTheRoad(string name)
    {
        var scene = new TrackScene("test", name + "_NORMAL_NIGHT", name, TimeOfDay.Night, Weather.Clear, false);
        var track = TrackBuilder.BuildNow(scene)!;
        var dressing = GameObject.Find(name)!.transform.Find("Dressing")!;
        // Counted so that the test cannot pass merely because no mesh, or no low vertex, was
        // found.
        int checkedVertices = 0;
        foreach (var filter in dressing.gameObject.GetComponentsInChildren<MeshFilter>(true))
        {
            var mesh = filter.mesh!;
            // Vertices are used as stored, with no transform applied, so dressing meshes have to
            // hold track coordinates for this comparison to mean anything.
            foreach (var v in mesh.vertices)
            {
                // lamp arms and ceiling lights hang over the road well above a car
                if (v.Y > 3f) continue;
                checkedVertices++;
                int i = track.line.Nearest(v);
                // Height is left out, so a vertex low over the road counts as on it whatever the
                // slope.
                float fromCentre = Vector2.Distance(new Vector2(v.X, v.Z), new Vector2(track.line.positions[i].X, track.line.positions[i].Z));
                Assert.True(fromCentre > track.WallOffset(i), $"{name}: {filter.gameObject.name} has a vertex at {v} on the road");
            }
        }
        Assert.True(checkedVertices > 1000, $"{name}: only {checkedVertices} vertices of dressing near the ground");
    }

    /// <summary>
    /// Each row breaks one rule: too few points, a corner radius on the first point, a width out of
    /// range, a radius that is too small, a number that does not parse, and an unknown keyword. The
    /// last two must name the offending line, counted from 1.
    /// </summary>
    [Theory]
    [InlineData("name X\nwidth 14\npoint 0 0 0\npoint 100 0 20\n", "at least 3")]
    [InlineData("width 14\npoint 0 0 10\npoint 100 0 20\npoint 100 100 20\npoint 0 100 20\n", "first point")]
    [InlineData("width 30\npoint 0 0 0\npoint 100 0 20\npoint 100 100 20\npoint 0 100 20\n", "road width")]
    [InlineData("width 14\npoint 0 0 0\npoint 100 0 8\npoint 100 100 20\npoint 0 100 20\n", "too tight")]
    [InlineData("width 14\npoint 0 0 0\npoint 100 zero 20\n", "line 3")]
    [InlineData("width 14\ncurve 1 2 3\n", "line 2")]
    public void BrokenLayoutTextIsRefusedWithItsReason(string text, string reason)
    {
        Assert.Null(TrackLayout.Parse(text, out var problem));
        Assert.Contains(reason, problem);
    }

    /// <summary>
    /// A right-angle corner uses up one radius of road on each side, so the two arcs need 25 + 25 =
    /// 50 m of the 30 m between them. The text itself parses; it is CentreLine.Build that refuses,
    /// numbering points from 0.
    /// </summary>
    [Fact]
    public void CornersWhoseArcsOverlapAreRefused()
    {
        // two right angles 30 m apart cannot both take a 25 m arc
        var layout = TrackLayout.Parse("width 14\npoint 0 0 0\npoint 0 -100 25\npoint 30 -100 25\npoint 30 100 25\npoint 0 100 25\n", out _)!;
        Assert.Null(CentreLine.Build(layout, out var problem));
        Assert.Contains("arcs of points 1 and 2", problem);
    }

    [Fact]
    public void MissingLayoutFallsBackToTheTestRingWithAnError()
    {
        var scene = new TrackScene("Gameplay 9", "DOCKS_9_NORMAL_NOON", "DOCKS_9", TimeOfDay.Noon, Weather.Clear, false);
        // Build hands out its work as a sequence, so it is walked to the end and the steps
        // themselves are dropped.
        foreach (var _ in TrackBuilder.Build(scene)) { }
        Assert.Contains(Logged(LogLevel.Error), m => m.Contains("DOCKS_9"));
        Assert.NotNull(GameObject.FindWithTag(Tags.SpawnPoint));
    }
}
