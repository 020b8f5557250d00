using System.Globalization;
using Sideways.Engine;

namespace Sideways.Game.Scenes.Tracks;

/// <summary>Where a layout lies: it decides the dressing and the ground.</summary>
public enum TrackLocation { Docks, Airport, Garage }

/// <summary>One corner of a layout's centre line: the point where its two straights would meet.</summary>
public readonly record struct LayoutPoint(float x, float z, float radius, float width);

/// <summary>A landmark placed by hand: its kind, position and heading in degrees.</summary>
public readonly record struct LayoutProp(string kind, float x, float z, float heading);

/// <summary>A rectangle of the ground plan (water at the docks, an apron, a parking deck).</summary>
public readonly record struct LayoutArea(string kind, float x0, float z0, float x1, float z1);

/// <summary>
/// A track layout as its data file describes it: a closed polygon of corner points, each rounded by
/// an arc of its radius, driven in the file's order; the first point is the start and finish line and
/// lies on a straight (radius 0). Widths default to the layout's width. Landmarks and areas are
/// placed by hand; the rest of the dressing is scattered along the track by its location.
/// </summary>
/// <remarks>
/// File lines, blank-separated, "#" starts a comment:
/// <c>name DOCKS_1</c>, <c>location docks|airport|garage</c>, <c>width 15</c>,
/// <c>point X Z RADIUS [WIDTH]</c>, <c>prop KIND X Z HEADING</c>, <c>area KIND X0 Z0 X1 Z1</c> (kinds: water, apron).
/// </remarks>
public sealed class TrackLayout
{
    public const float MinWidth = 12f, MaxWidth = 18f;
    public const string ResourceFolder = "tracks/";

    public string name = "";
    public TrackLocation location;
    public float width = 14f;
    public readonly List<LayoutPoint> points = new();
    public readonly List<LayoutProp> props = new();
    public readonly List<LayoutArea> areas = new();

    /// <summary>The six layouts, by name.</summary>
    public static readonly string[] Names = { "DOCKS_1", "DOCKS_2", "AIRPORT_1", "AIRPORT_2", "GARAGE_1", "GARAGE_2" };

    /// <summary>Loads a shipped layout; a missing or broken file logs an error and gives null.</summary>
    public static TrackLayout? Load(string layoutName)
    {
        var asset = Resources.LoadText(ResourceFolder + layoutName);
        if (asset == null)
        {
            Debug.LogError($"Track layout '{layoutName}': no data file '{ResourceFolder}{layoutName}'.");
            return null;
        }
        var layout = Parse(asset.text, out var problem);
        if (layout == null) Debug.LogError($"Track layout '{layoutName}': {problem}");
        return layout;
    }

    /// <summary>Reads a layout from its text; null with the reason when a line is malformed or the polygon cannot close.</summary>
    public static TrackLayout? Parse(string text, out string problem)
    {
        var layout = new TrackLayout();
        var widths = new List<float?>();
        int lineNumber = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNumber++;
            int hash = raw.IndexOf('#');
            var line = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (line.Length == 0) continue;
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            bool ok = f[0] switch
            {
                "name" => f.Length == 2 && Set(ref layout.name, f[1]),
                "location" => f.Length == 2 && Enum.TryParse(f[1], true, out layout.location),
                "width" => f.Length == 2 && Num(f[1], out layout.width),
                "point" => (f.Length == 4 || f.Length == 5) && AddPoint(layout, widths, f),
                "prop" => f.Length == 5 && AddProp(layout, f),
                "area" => f.Length == 6 && AddArea(layout, f),
                _ => false,
            };
            if (!ok)
            {
                problem = $"line {lineNumber} cannot be read: '{line}'";
                return null;
            }
        }
        if (layout.points.Count < 3)
        {
            problem = $"{layout.points.Count} points do not make a closed track (at least 3)";
            return null;
        }
        if (layout.points[0].radius != 0f)
        {
            problem = "the first point is the start line and must lie on a straight (radius 0)";
            return null;
        }
        for (int i = 0; i < layout.points.Count; i++)
        {
            var p = layout.points[i];
            float w = widths[i] ?? layout.width;
            if (w < MinWidth || w > MaxWidth)
            {
                problem = $"point {i}: road width {w} m is outside {MinWidth}…{MaxWidth} m";
                return null;
            }
            if (p.radius != 0f && p.radius < w * 0.5f + 4f)
            {
                problem = $"point {i}: radius {p.radius} m is too tight for a road {w} m wide";
                return null;
            }
            layout.points[i] = p with { width = w };
        }
        problem = "";
        return layout;
    }

    static bool Set(ref string field, string value)
    {
        field = value;
        return true;
    }

    static bool Num(string s, out float value) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    static bool AddPoint(TrackLayout layout, List<float?> widths, string[] f)
    {
        if (!Num(f[1], out float x) || !Num(f[2], out float z) || !Num(f[3], out float r) || r < 0f) return false;
        float? w = null;
        if (f.Length == 5)
        {
            if (!Num(f[4], out float wv)) return false;
            w = wv;
        }
        layout.points.Add(new LayoutPoint(x, z, r, 0f));
        widths.Add(w);
        return true;
    }

    static bool AddProp(TrackLayout layout, string[] f)
    {
        if (!Num(f[2], out float x) || !Num(f[3], out float z) || !Num(f[4], out float h)) return false;
        layout.props.Add(new LayoutProp(f[1], x, z, h));
        return true;
    }

    static bool AddArea(TrackLayout layout, string[] f)
    {
        if (!Num(f[2], out float x0) || !Num(f[3], out float z0) || !Num(f[4], out float x1) || !Num(f[5], out float z1)) return false;
        layout.areas.Add(new LayoutArea(f[1], MathF.Min(x0, x1), MathF.Min(z0, z1), MathF.Max(x0, x1), MathF.Max(z0, z1)));
        return true;
    }
}
