using System.Numerics;
using Sideways.Engine;
using Sideways.Game.Scenes.Tracks;

namespace Sideways.Game.Models.Sprites;

/// <summary>
/// The picture of one track configuration: the place (docks, airport, garage), the hour's sky and
/// light, rain, the layout's number and a turn-back arrow for reversed tracks, so a player can
/// tell the configurations apart at a glance. The second layout of a place is the mirror view.
/// </summary>
public static partial class TrackPictures
{
    public const int Width = 256, Height = 144;
    const float Horizon = 74f;
    const float RoadFarHalfWidth = 3f, RoadNearHalfWidth = 104f;
    const int RainStreaks = 170;
    const int NightStars = 40;

    /// <summary>Sky, sun and the light that falls on everything below it, for one hour and weather.</summary>
    readonly record struct Mood(Color skyTop, Color skyHorizon, Color light, Vector2 sun, float sunRadius, Color sunColor,
        bool night, bool rain);

    static Mood MoodOf(TimeOfDay time, Weather weather)
    {
        if (weather == Weather.Rain)
            return new Mood(new Color(0.33f, 0.36f, 0.41f), new Color(0.6f, 0.63f, 0.67f), new Color(0.68f, 0.72f, 0.78f),
                Vector2.Zero, 0f, Color.clear, false, true);
        return time switch
        {
            TimeOfDay.Morning => new Mood(new Color(0.42f, 0.6f, 0.86f), new Color(1f, 0.8f, 0.62f), new Color(1f, 0.9f, 0.8f),
                new Vector2(54f, Horizon - 14f), 9f, new Color(1f, 0.9f, 0.66f), false, false),
            TimeOfDay.Evening => new Mood(new Color(0.25f, 0.18f, 0.42f), new Color(1f, 0.5f, 0.22f), new Color(0.98f, 0.66f, 0.5f),
                new Vector2(196f, Horizon - 8f), 13f, new Color(1f, 0.62f, 0.25f), false, false),
            TimeOfDay.Night => new Mood(new Color(0.01f, 0.02f, 0.07f), new Color(0.07f, 0.11f, 0.24f), new Color(0.38f, 0.42f, 0.58f),
                new Vector2(162f, 22f), 8f, new Color(0.92f, 0.94f, 1f), true, false),
            _ => new Mood(new Color(0.16f, 0.42f, 0.84f), new Color(0.64f, 0.82f, 0.98f), Color.white,
                new Vector2(188f, 20f), 8f, new Color(1f, 1f, 0.9f), false, false),
        };
    }

    /// <summary>
    /// Draws the picture of a configuration; its sprite is named like the configuration. Both
    /// directions of a track look alike but for the arrow, so a caller drawing many pictures passes
    /// <paramref name="scenery"/> to draw each view once.
    /// </summary>
    public static Sprite Draw(TrackScene scene, Dictionary<(string, TimeOfDay, Weather), PixelCanvas>? scenery = null)
    {
        var key = (scene.layoutName, scene.timeOfDay, scene.weather);
        PixelCanvas? view = null;
        if (scenery == null || !scenery.TryGetValue(key, out view))
        {
            view = DrawView(scene);
            scenery?.Add(key, view);
        }
        var picture = view.Clone();
        if (scene.reverse) DrawReverseArrow(picture);
        return picture.ToSprite(scene.configName);
    }

    static PixelCanvas DrawView(TrackScene scene)
    {
        var mood = MoodOf(scene.timeOfDay, scene.weather);
        bool mirrored = scene.layoutName.EndsWith("_2", StringComparison.Ordinal);
        var rng = new Random(Array.IndexOf(TrackLayout.Names, scene.layoutName) * 131 + (int)scene.timeOfDay * 31 + (int)scene.weather);

        var picture = new PixelCanvas(Width, Height);
        DrawSky(picture, mood, rng);

        var world = new PixelCanvas(Width, Height);
        var lamps = new List<Vector2>();
        var location = LocationOf(scene.layoutName);
        switch (location)
        {
            case TrackLocation.Docks: DrawDocks(world, mood, lamps); break;
            case TrackLocation.Airport: DrawAirport(world, mood, lamps); break;
            default: DrawGarage(world, mood, lamps, mirrored); break;
        }
        if (location != TrackLocation.Garage) world.Tint(mood.light);
        if (mirrored)
        {
            world.MirrorX();
            for (int i = 0; i < lamps.Count; i++) lamps[i] = new Vector2(Width - lamps[i].X, lamps[i].Y);
        }
        picture.Composite(world);

        if (mood.night && location != TrackLocation.Garage) DrawLampLight(picture, lamps);
        if (mood.rain)
        {
            DrawWetSheen(picture, lamps, mirrored);
            DrawRain(picture, rng);
        }
        DrawLayoutNumber(picture, mirrored ? 2 : 1);
        return picture;
    }

    static TrackLocation LocationOf(string layoutName) =>
        layoutName.StartsWith("DOCKS", StringComparison.Ordinal) ? TrackLocation.Docks
        : layoutName.StartsWith("AIRPORT", StringComparison.Ordinal) ? TrackLocation.Airport
        : TrackLocation.Garage;

    static void DrawSky(PixelCanvas c, Mood mood, Random rng)
    {
        c.VerticalGradient(0f, Horizon + 1f, mood.skyTop, mood.skyHorizon);
        if (mood.night)
        {
            for (int i = 0; i < NightStars; i++)
            {
                float x = (float)rng.NextDouble() * Width, y = (float)rng.NextDouble() * (Horizon - 20f);
                c.Disc(x, y, 0.5f + (float)rng.NextDouble() * 0.6f, new Color(1f, 1f, 1f, 0.5f + (float)rng.NextDouble() * 0.5f));
            }
            c.Glow(mood.sun.X, mood.sun.Y, mood.sunRadius * 3f, new Color(0.6f, 0.7f, 1f, 0.25f));
            c.Disc(mood.sun.X, mood.sun.Y, mood.sunRadius, mood.sunColor);
            // the unlit part of the moon: a crescent
            c.Disc(mood.sun.X + 3.5f, mood.sun.Y - 2f, mood.sunRadius * 0.86f, new Color(mood.skyTop.r, mood.skyTop.g, mood.skyTop.b, 0.92f));
            return;
        }
        if (mood.rain)
        {
            // low, heavy cloud banks
            for (int i = 0; i < 9; i++)
            {
                float x = i * 32f + (float)rng.NextDouble() * 16f, y = 10f + (float)rng.NextDouble() * 30f;
                c.Disc(x, y, 26f + (float)rng.NextDouble() * 12f, new Color(0.26f, 0.28f, 0.32f, 0.55f), 9f + (float)rng.NextDouble() * 5f);
            }
            return;
        }
        c.Glow(mood.sun.X, mood.sun.Y, mood.sunRadius * 5f, mood.sunColor.WithAlpha(0.45f));
        c.Disc(mood.sun.X, mood.sun.Y, mood.sunRadius, mood.sunColor);
        var cloud = Color.Lerp(Color.white, mood.skyHorizon, 0.35f).WithAlpha(0.8f);
        for (int i = 0; i < 3; i++)
        {
            float x = 30f + i * 80f + (float)rng.NextDouble() * 20f, y = 16f + (float)rng.NextDouble() * 22f;
            c.Disc(x, y, 16f, cloud, 4.5f);
            c.Disc(x + 9f, y - 3f, 9f, cloud, 5f);
        }
    }

    /// <summary>The road running from the bottom of the picture to the horizon, bending away.</summary>
    static void DrawRoad(PixelCanvas c, float bend, Color asphalt, Color lines, float horizon = Horizon)
    {
        const int Steps = 16;
        Span<Vector2> outline = stackalloc Vector2[Steps * 2 + 2];
        for (int i = 0; i <= Steps; i++)
        {
            float t = (float)i / Steps;
            var (x, y, h) = RoadAt(t, bend, horizon);
            outline[i] = new Vector2(x - h, y);
            outline[Steps * 2 + 1 - i] = new Vector2(x + h, y);
        }
        c.Polygon(outline, asphalt);
        Span<Vector2> edge = stackalloc Vector2[Steps + 1];
        for (int side = -1; side <= 1; side += 2)
        {
            for (int i = 0; i <= Steps; i++)
            {
                var (x, y, h) = RoadAt((float)i / Steps, bend, horizon);
                edge[i] = new Vector2(x + side * h * 0.94f, y);
            }
            c.Polyline(edge, false, 1.6f, lines);
        }
        // dashes that shorten with distance
        for (float t = 0.06f; t < 1f; t *= 1.45f)
        {
            var (ax, ay, _) = RoadAt(t, bend, horizon);
            var (bx, by, _) = RoadAt(t * 1.22f, bend, horizon);
            c.Line(ax, ay, bx, by, 0.6f + t * 2.4f, lines);
        }
    }

    /// <summary>Centre, row and half width of the road at depth t (0 at the horizon, 1 at the bottom).</summary>
    static (float x, float y, float halfWidth) RoadAt(float t, float bend, float horizon = Horizon)
    {
        float x = Width * 0.5f + bend * (1f - t) * (1f - t);
        float y = horizon + t * (Height - horizon);
        return (x, y, RoadFarHalfWidth + (RoadNearHalfWidth - RoadFarHalfWidth) * t);
    }

    /// <summary>A street lamp on a post; its light is added after the hour's tint.</summary>
    static void Lamp(PixelCanvas c, List<Vector2> lamps, float x, float groundY, float height)
    {
        c.Line(x, groundY, x, groundY - height, MathF.Max(1f, height * 0.06f), new Color(0.22f, 0.23f, 0.25f));
        c.Line(x, groundY - height, x + height * 0.18f, groundY - height, MathF.Max(1f, height * 0.05f), new Color(0.22f, 0.23f, 0.25f));
        lamps.Add(new Vector2(x + height * 0.18f, groundY - height + 1f));
    }

    static void DrawLampLight(PixelCanvas c, List<Vector2> lamps)
    {
        foreach (var lamp in lamps)
        {
            c.Glow(lamp.X, lamp.Y, 16f, new Color(1f, 0.78f, 0.42f, 0.55f));
            c.Disc(lamp.X, lamp.Y, 1.6f, new Color(1f, 0.95f, 0.8f));
        }
    }

    /// <summary>Wet road: a cool sheen, and bright things smeared into vertical reflections.</summary>
    static void DrawWetSheen(PixelCanvas c, List<Vector2> lamps, bool mirrored)
    {
        for (int y = (int)Horizon + 2; y < Height; y++)
        {
            float t = (y - Horizon) / (Height - Horizon);
            var (x, _, h) = RoadAt(t, RoadBend);
            if (mirrored) x = Width - x;
            c.Rect(x - h * 0.55f, y, x + h * 0.55f, y + 1, new Color(0.75f, 0.82f, 0.92f, 0.16f * (1f - t * 0.5f)));
        }
        foreach (var lamp in lamps)
            for (int k = 0; k < 5; k++)
                c.Rect(lamp.X - 1.2f + k * 0.4f, Horizon + 6f + k * 10f, lamp.X + 1.2f, Horizon + 14f + k * 12f, new Color(1f, 0.9f, 0.7f, 0.14f));
    }

    static void DrawRain(PixelCanvas c, Random rng)
    {
        var streak = new Color(0.85f, 0.9f, 1f, 0.42f);
        for (int i = 0; i < RainStreaks; i++)
        {
            float x = (float)rng.NextDouble() * (Width + 30f) - 10f, y = (float)rng.NextDouble() * Height;
            float length = 7f + (float)rng.NextDouble() * 8f;
            c.Line(x, y, x - length * 0.32f, y + length, 0.8f, streak);
        }
        // splashes on the ground
        for (int i = 0; i < 40; i++)
        {
            float x = (float)rng.NextDouble() * Width, y = Horizon + 8f + (float)rng.NextDouble() * (Height - Horizon - 8f);
            c.Disc(x, y, 1.8f, new Color(0.9f, 0.95f, 1f, 0.3f), 0.7f);
        }
    }

    /// <summary>A small plate with the layout's number, top left.</summary>
    static void DrawLayoutNumber(PixelCanvas c, int number)
    {
        c.Disc(14f, 14f, 10f, new Color(0.05f, 0.06f, 0.08f, 0.72f));
        StrokeDigits.Draw(c, number, 14f, 14f, 11f, 2f, Color.white);
    }

    /// <summary>A turn-back arrow in a plate, top right: this configuration runs the ring the other way.</summary>
    static void DrawReverseArrow(PixelCanvas c)
    {
        const float cx = Width - 16f, cy = 16f, r = 7f;
        c.Disc(cx, cy, 12f, new Color(0.85f, 0.2f, 0.12f, 0.92f));
        const int Steps = 14;
        Span<Vector2> arc = stackalloc Vector2[Steps + 1];
        // an open circle running anticlockwise on screen, from the right round the top to the bottom
        for (int i = 0; i <= Steps; i++)
        {
            float a = -0.25f * MathF.PI - 1.45f * MathF.PI * i / Steps;
            arc[i] = new Vector2(cx + MathF.Cos(a) * r, cy - MathF.Sin(a) * r);
        }
        c.Polyline(arc, false, 2.4f, Color.white);
        var end = arc[Steps];
        var before = arc[Steps - 2];
        var dir = Vector2.Normalize(end - before);
        var side = new Vector2(-dir.Y, dir.X);
        c.Quad(end + dir * 4.5f, end + side * 4f, end - side * 4f, end + dir * 4.5f, Color.white);
    }
}
