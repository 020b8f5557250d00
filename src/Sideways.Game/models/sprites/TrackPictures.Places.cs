/*
 * Paints the backdrops of the docks, the airport and the parking deck onto a world canvas. Each is
 * built from back to front, so the order of the calls decides what covers what. While drawing, the
 * methods also add the positions of light sources to a shared list, which the caller uses
 * afterwards for night glow and wet reflections. The caller tints the two outdoor places after
 * they are drawn, and for a second layout it mirrors both canvas and lamp positions, so everything
 * here is placed for the unmirrored view.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Models.Sprites;

// The three places, drawn for the first layout's view (the second is its mirror image).
public static partial class TrackPictures
{
    /// <summary>
    /// Sideways shift of the road's centre at the horizon, fading with the square of nearness: x is
    /// 162 at the horizon and 128 at the bottom. The road, its lamp posts and the wet sheen must
    /// share this value to stay aligned.
    /// </summary>
    const float RoadBend = 34f;

    /// <summary>
    /// Indexed modulo the array's length, so adding or removing a colour reshuffles the boxes on
    /// the ship and in the yard.
    /// </summary>
    static readonly Color[] ContainerColours =
    {
        new(0.78f, 0.2f, 0.15f), new(0.15f, 0.36f, 0.7f), new(0.2f, 0.55f, 0.3f), new(0.9f, 0.62f, 0.12f),
        new(0.55f, 0.56f, 0.6f), new(0.12f, 0.55f, 0.6f), new(0.62f, 0.24f, 0.5f),
    };

    static void DrawDocks(PixelCanvas c, Mood mood, List<Vector2> lamps)
    {
        // The yard floor fills everything below the horizon first; water, road and boxes are
        // painted over it.
        c.VerticalGradient(Horizon, Height, new Color(0.46f, 0.46f, 0.45f), new Color(0.58f, 0.58f, 0.56f));

        // the harbour basin on the left, mirroring the sky
        Span<Vector2> water = stackalloc Vector2[] { new(0f, Horizon), new(112f, Horizon), new(40f, Horizon + 22f), new(0f, Horizon + 34f) };
        c.Polygon(water, Color.Lerp(new Color(0.08f, 0.24f, 0.36f), mood.skyHorizon, 0.25f));
        var ripple = Color.Lerp(mood.skyHorizon, Color.white, 0.3f).WithAlpha(0.45f);
        for (int i = 0; i < 14; i++)
        {
            // The multiplication modulo 60 scatters the ripples without a random source, so the
            // picture is repeatable: x runs 6, 43, 20 and so on.
            float y = Horizon + 2f + i * 2.2f, x = 6f + (i * 37 % 60);
            // Follows the quay edge, which moves 72 pixels left over 22 rows. The last ripple,
            // 30.6 rows down, has a limit of about 11.9, so its start at x 7 plus the 8 pixel
            // allowance fails and it is skipped.
            float maxX = 112f - (y - Horizon) * (72f / 22f);
            if (x + 8f < maxX) c.Line(x, y, x + 4f + i * 0.5f, y, 0.7f, ripple);
        }
        // These two lines retrace the landward side of the water polygon and must move with its
        // points.
        c.Line(112f, Horizon, 40f, Horizon + 22f, 1.2f, new Color(0.85f, 0.75f, 0.3f));
        c.Line(40f, Horizon + 22f, 0f, Horizon + 34f, 1.4f, new Color(0.85f, 0.75f, 0.3f));

        DrawShip(c, 6f, Horizon + 1f);
        // The largest, nearest crane comes last so that it overlaps the smaller ones behind it.
        Crane(c, lamps, 66f, Horizon + 7f, 0.75f);
        Crane(c, lamps, 96f, Horizon + 3f, 0.55f);
        Crane(c, lamps, 30f, Horizon + 17f, 1.05f);

        DrawRoad(c, RoadBend, new Color(0.24f, 0.25f, 0.27f), new Color(0.92f, 0.92f, 0.88f));

        // stacks of boxes in the yard on the right: far row small, near row big
        ContainerRow(c, 190f, Horizon + 10f, 14f, 7f, 3, 5, 0);
        ContainerRow(c, 212f, Horizon + 40f, 30f, 14f, 3, 2, 3);
        for (float t = 0.2f; t < 1f; t += 0.3f)
        {
            // Taking centre and half width from the road's own formula keeps each post 3 pixels
            // outside the edge. At t 0.5 the centre is 136.5 and the half width 53.5, which puts
            // the post at x 193.
            var (x, y, h) = RoadAt(t, RoadBend);
            Lamp(c, lamps, x + h + 3f, y, 10f + 38f * t);
        }
    }

    /// <summary>
    /// Draws a crane standing on groundY and registers its cab light. Offsets are multiplied by the
    /// scale, apart from the fixed width of the hoist rope.
    /// </summary>
    static void Crane(PixelCanvas c, List<Vector2> lamps, float x, float groundY, float scale)
    {
        var steel = new Color(0.86f, 0.32f, 0.14f);
        float s = scale;
        // Rows grow downwards, so heights are subtracted: at scale 1 the legs end 44 above the
        // ground, the boom lies at 48 and the peak at 64.
        float legTop = groundY - 44f * s, boomY = groundY - 48f * s, peak = groundY - 64f * s;
        c.Line(x - 9f * s, groundY, x - 5f * s, legTop, 2.2f * s, steel);
        c.Line(x + 9f * s, groundY, x + 5f * s, legTop, 2.2f * s, steel);
        c.Line(x - 8f * s, groundY - 16f * s, x + 8f * s, groundY - 16f * s, 1.6f * s, steel);
        c.Line(x - 5f * s, legTop, x + 5f * s, legTop, 2f * s, steel);
        // the boom reaches out over the water, held by stays from the peak
        c.Line(x - 44f * s, boomY, x + 16f * s, boomY, 2.6f * s, steel);
        c.Line(x, legTop, x, peak, 1.8f * s, steel);
        c.Line(x, peak, x - 42f * s, boomY, 0.9f * s, steel);
        c.Line(x, peak, x + 15f * s, boomY, 0.9f * s, steel);
        c.Rect(x - 16f * s, boomY + 1f * s, x - 10f * s, boomY + 6f * s, new Color(0.9f, 0.88f, 0.8f));
        // The centre of the cab drawn just above, so the two must move together.
        lamps.Add(new Vector2(x - 13f * s, boomY + 3.5f * s));
        c.Line(x - 13f * s, boomY + 6f * s, x - 13f * s, boomY + 20f * s, 0.6f, new Color(0.2f, 0.2f, 0.2f));
    }

    /// <summary>
    /// The ship sits on waterY, with its hull 66 pixels wide at the deck and narrowing to 56 at the
    /// waterline.
    /// </summary>
    static void DrawShip(PixelCanvas c, float x, float waterY)
    {
        Span<Vector2> hull = stackalloc Vector2[] { new(x, waterY - 7f), new(x + 66f, waterY - 7f), new(x + 60f, waterY), new(x + 4f, waterY) };
        c.Polygon(hull, new Color(0.16f, 0.18f, 0.26f));
        c.Rect(x, waterY - 7f, x + 66f, waterY - 5.8f, new Color(0.75f, 0.2f, 0.15f));
        // Boxes are 5.4 wide at a step of 6, leaving a thin gap, and their heights cycle through
        // 4, 5.5 and 7.
        for (int i = 0; i < 8; i++)
            c.Rect(x + 14f + i * 6f, waterY - 11f - (i % 3) * 1.5f, x + 19.4f + i * 6f, waterY - 7f, ContainerColours[i % ContainerColours.Length]);
        c.Rect(x + 4f, waterY - 16f, x + 11f, waterY - 7f, new Color(0.9f, 0.9f, 0.88f));
        c.Rect(x + 4.5f, waterY - 15f, x + 10.5f, waterY - 13.5f, new Color(0.2f, 0.25f, 0.3f));
    }

    /// <summary>
    /// Stacks grow upwards from baseY, the bottom edge of the lowest boxes. The seed varies both
    /// heights and colours and must not be negative, since it feeds an array index.
    /// </summary>
    static void ContainerRow(PixelCanvas c, float left, float baseY, float boxWidth, float boxHeight, int columns, int levels, int colourSeed)
    {
        for (int col = 0; col < columns; col++)
        {
            // Neighbouring columns alternate between full height and one box less: 5 levels with
            // seed 0 give 5, 4, 5, and 2 levels with seed 3 give 1, 2, 1.
            int stack = levels - (col * 7 + colourSeed) % 2;
            for (int level = 0; level < stack; level++)
            {
                float x0 = left + col * (boxWidth + 1f), y1 = baseY - level * (boxHeight + 0.6f);
                // Steps of 3 across and 5 up, taken modulo seven colours, keep directly adjacent
                // boxes from sharing a colour.
                var colour = ContainerColours[(col * 3 + level * 5 + colourSeed) % ContainerColours.Length];
                c.Rect(x0, y1 - boxHeight, x0 + boxWidth, y1, colour);
                var rib = colour * 0.72f;
                // Keeps the ribs opaque whatever the darkening above does to alpha.
                rib.a = 1f;
                // The minimum spacing of 2 keeps ribs apart on small boxes: a width of 14 would
                // give about 1.6, while 30 gives 3.3.
                for (float rx = x0 + 2f; rx < x0 + boxWidth - 1f; rx += MathF.Max(2f, boxWidth / 9f))
                    c.Rect(rx, y1 - boxHeight + 1f, rx + 0.6f, y1 - 1f, rib);
                c.Rect(x0, y1 - boxHeight, x0 + boxWidth, y1 - boxHeight + 0.8f, Color.Lerp(colour, Color.white, 0.35f));
            }
        }
    }

    static void DrawAirport(PixelCanvas c, Mood mood, List<Vector2> lamps)
    {
        c.Rect(0f, Horizon, Width, Horizon + 5f, new Color(0.36f, 0.52f, 0.28f));
        c.VerticalGradient(Horizon + 5f, Height, new Color(0.55f, 0.56f, 0.56f), new Color(0.66f, 0.67f, 0.66f));
        for (int i = 0; i < 20; i++) c.Disc(4f + i * 13f, Horizon + 2.5f, 0.8f, new Color(0.95f, 0.8f, 0.3f));

        // the hangar: arched roof, big sliding doors
        const float hx0 = 8f, hx1 = 116f, hBase = Horizon + 8f, hWall = 20f;
        // Centred on the top of the wall and as wide as it, so the wall drawn next hides the lower
        // half and leaves an arch.
        c.Disc((hx0 + hx1) * 0.5f, hBase - hWall, (hx1 - hx0) * 0.5f, new Color(0.6f, 0.63f, 0.68f), 13f);
        c.Rect(hx0, hBase - hWall, hx1, hBase, new Color(0.74f, 0.76f, 0.8f));
        c.Rect(hx0 + 10f, hBase - hWall + 5f, hx1 - 10f, hBase, new Color(0.2f, 0.22f, 0.25f));
        for (float x = hx0 + 10f; x < hx1 - 10f; x += 11f)
            c.Rect(x, hBase - hWall + 5f, x + 0.7f, hBase, new Color(0.5f, 0.52f, 0.56f));
        // Covers the seam between roof and wall.
        c.Rect(hx0, hBase - hWall - 1f, hx1, hBase - hWall + 1f, new Color(0.45f, 0.47f, 0.5f));

        DrawPlane(c, 14f, Horizon + 30f, 1f);
        DrawTower(c, 214f, Horizon + 6f);
        // floodlights over the hangar doors and the lit tower cab show after dark
        for (float x = hx0 + 22f; x < hx1 - 12f; x += 30f) lamps.Add(new Vector2(x, hBase - hWall + 3f));
        // Both lamps sit halfway up the tower's cab, 6 pixels either side of its centre at 214.
        // They repeat the tower's position by hand and must follow it.
        lamps.Add(new Vector2(208f, Horizon + 6f - 53f));
        lamps.Add(new Vector2(220f, Horizon + 6f - 53f));

        DrawRoad(c, RoadBend, new Color(0.3f, 0.31f, 0.33f), new Color(0.98f, 0.85f, 0.2f));
        for (float t = 0.25f; t < 1f; t += 0.35f)
        {
            var (x, y, h) = RoadAt(t, RoadBend);
            Lamp(c, lamps, x + h + 3f, y, 10f + 36f * t);
        }
    }

    /// <summary>A parked airliner seen from the side, nose to the right.</summary>
    static void DrawPlane(PixelCanvas c, float x, float wheelsY, float s)
    {
        var white = new Color(0.94f, 0.95f, 0.97f);
        var livery = new Color(0.15f, 0.3f, 0.72f);
        // The body's axis lies 10 units above the wheels, and the other parts are measured from it
        // or from the tail at x.
        float bodyY = wheelsY - 10f * s, length = 92f * s, radius = 6f * s;
        // tail fin and tailplane behind the body
        Span<Vector2> fin = stackalloc Vector2[] { new(x + 2f * s, bodyY - 24f * s), new(x + 12f * s, bodyY - 24f * s), new(x + 24f * s, bodyY - 3f * s), new(x + 6f * s, bodyY - 3f * s) };
        c.Polygon(fin, livery);
        c.Line(x + 4f * s, bodyY - 1f * s, x + 18f * s, bodyY - 2f * s, 2.4f * s, new Color(0.8f, 0.82f, 0.86f));
        // the body: a long capsule, the nose rounder than the tail
        c.Line(x + radius, bodyY, x + length - radius, bodyY, radius * 2f, white);
        c.Disc(x + length - radius, bodyY + 0.5f * s, radius * 1.25f, white, radius);
        c.Rect(x + radius, bodyY + 1.5f * s, x + length - 2f * s, bodyY + 3f * s, livery);
        for (float wx = x + 20f * s; wx < x + length - 14f * s; wx += 3.4f * s)
            c.Rect(wx, bodyY - 2.5f * s, wx + 1.5f * s, bodyY - 1f * s, new Color(0.2f, 0.24f, 0.32f));
        c.Rect(x + length - 9f * s, bodyY - 3f * s, x + length - 4f * s, bodyY - 1.2f * s, new Color(0.15f, 0.18f, 0.24f));
        // the near wing sweeps back and down, an engine hangs under it
        Span<Vector2> wing = stackalloc Vector2[] { new(x + 56f * s, bodyY + 2f * s), new(x + 40f * s, bodyY + 14f * s), new(x + 30f * s, bodyY + 14f * s), new(x + 40f * s, bodyY + 2f * s) };
        // Drawn after the body so that the near wing overlaps it; the engine then goes over the
        // wing.
        c.Polygon(wing, new Color(0.5f, 0.53f, 0.6f));
        c.Line(x + 44f * s, bodyY + 9f * s, x + 54f * s, bodyY + 9f * s, 4.5f * s, new Color(0.62f, 0.64f, 0.7f));
        c.Disc(x + 54f * s, bodyY + 9f * s, 2.2f * s, new Color(0.25f, 0.27f, 0.3f));
        // gear
        c.Line(x + 30f * s, bodyY + 4f * s, x + 30f * s, wheelsY - 1.5f * s, 1f, new Color(0.3f, 0.3f, 0.3f));
        c.Line(x + length - 14f * s, bodyY + 4f * s, x + length - 14f * s, wheelsY - 1.5f * s, 1f, new Color(0.3f, 0.3f, 0.3f));
        // Each wheel's centre is raised by about its radius, so the tyres rest on wheelsY.
        c.Disc(x + 30f * s, wheelsY - 1.5f * s, 1.8f * s, new Color(0.1f, 0.1f, 0.1f));
        c.Disc(x + length - 14f * s, wheelsY - 1.5f * s, 1.5f * s, new Color(0.1f, 0.1f, 0.1f));
        c.Disc(x + length * 0.5f, wheelsY, length * 0.5f, new Color(0f, 0f, 0f, 0.18f), 1.5f * s);
    }

    /// <summary>The control tower: a slim shaft under a wide glass cab.</summary>
    static void DrawTower(PixelCanvas c, float x, float groundY)
    {
        var concrete = new Color(0.82f, 0.82f, 0.8f);
        // The tower is stacked in heights above groundY: shaft to 44, platform to 48, cab to 58,
        // roof to 61 and mast to 70. Changing one part means shifting those above it and the cab
        // lamps placed by DrawAirport.
        Span<Vector2> shaft = stackalloc Vector2[] { new(x - 5f, groundY), new(x + 5f, groundY), new(x + 3.5f, groundY - 44f), new(x - 3.5f, groundY - 44f) };
        c.Polygon(shaft, concrete);
        c.Rect(x - 1f, groundY - 40f, x + 1f, groundY - 4f, new Color(0.6f, 0.62f, 0.62f));
        c.Rect(x - 11f, groundY - 48f, x + 11f, groundY - 44f, concrete);
        Span<Vector2> cab = stackalloc Vector2[] { new(x - 11f, groundY - 48f), new(x + 11f, groundY - 48f), new(x + 14f, groundY - 58f), new(x - 14f, groundY - 58f) };
        c.Polygon(cab, new Color(0.18f, 0.36f, 0.4f));
        c.Rect(x - 13f, groundY - 55f, x + 13f, groundY - 54f, new Color(0.55f, 0.8f, 0.82f, 0.8f));
        c.Rect(x - 15f, groundY - 61f, x + 15f, groundY - 58f, concrete);
        c.Line(x, groundY - 61f, x, groundY - 70f, 0.8f, new Color(0.3f, 0.3f, 0.3f));
        c.Disc(x, groundY - 70f, 1f, new Color(0.95f, 0.2f, 0.15f));
    }

    /// <summary>Inside a parking deck: a low concrete ceiling with rows of lights, pillars, the way out at the far end.</summary>
    static void DrawGarage(PixelCanvas c, Mood mood, List<Vector2> lamps, bool secondLayout)
    {
        // each deck has its level colour on the pillars, and the second one's lane bends away
        var levelColour = secondLayout ? new Color(0.1f, 0.6f, 0.75f) : new Color(0.9f, 0.4f, 0.12f);
        // The caller also mirrors the second deck, so this bend to the right appears to the left
        // in the finished picture.
        float bend = secondLayout ? 22f : 0f;
        // The vanishing point: ceiling, floor, lights and pillars are offsets from it, shrunk by
        // depth.
        const float vx = Width * 0.5f, vy = 68f;
        c.VerticalGradient(0f, vy, new Color(0.3f, 0.3f, 0.32f), new Color(0.2f, 0.2f, 0.22f));
        c.VerticalGradient(vy, Height, new Color(0.3f, 0.3f, 0.32f), new Color(0.5f, 0.5f, 0.52f));
        // the opening at the far end shows the day outside
        c.Rect(vx - 14f, vy - 8f, vx + 14f, vy + 3f, mood.skyHorizon);
        c.Glow(vx, vy - 2f, 26f, mood.skyHorizon.WithAlpha(0.35f));

        var concrete = new Color(0.6f, 0.6f, 0.6f);
        // Runs from the farthest row to the nearest so that near pillars cover far ones.
        for (int i = 5; i >= 0; i--)
        {
            // Size falls with the inverse of depth. The nearest row has k 1, with ceiling at -2
            // and floor at 146, just outside the picture; the farthest has k about 0.18, with rows
            // near 55 and 82.
            float depth = 1f + i * 0.9f, k = 1f / depth;
            float ceiling = vy - 70f * k, floor = vy + 78f * k;
            // ceiling lights run in two rows along the deck
            for (int side = -1; side <= 1; side += 2)
            {
                float lx = vx + side * 46f * k;
                c.Glow(lx, ceiling + 5f * k, 18f * k, new Color(0.9f, 0.95f, 1f, 0.35f));
                c.Rect(lx - 16f * k, ceiling + 3.5f * k, lx + 16f * k, ceiling + 6.5f * k, new Color(0.96f, 0.98f, 1f));
                // Just the three nearest rows are registered. The caller skips lamp glow for the
                // garage, so these points serve the reflections drawn in rain.
                if (i < 3) lamps.Add(new Vector2(lx, ceiling + 5f * k));
            }
            // Painted after the lights, so the beam cuts off the part of their glow that spills
            // above the ceiling line.
            c.Rect(0f, ceiling - 4f * k, Width, ceiling, new Color(0.24f, 0.24f, 0.26f));
            for (int side = -1; side <= 1; side += 2)
            {
                float px = vx + side * 112f * k, half = 9f * k;
                // Pillars darken with distance, from plain concrete at i 0 to five sevenths of the
                // way to the dark tone at i 5.
                c.Rect(px - half, ceiling, px + half, floor, Color.Lerp(concrete, new Color(0.25f, 0.25f, 0.27f), i / 7f));
                c.Rect(px - half, ceiling, px - half * 0.5f, floor, new Color(0f, 0f, 0f, 0.18f));
                float bandTop = ceiling + (floor - ceiling) * 0.3f;
                c.Rect(px - half, bandTop, px + half, bandTop + 10f * k, levelColour);
                // hazard stripes round the pillar's foot
                for (int band = 0; band < 4; band++)
                    c.Rect(px - half, floor - (band + 1) * 4f * k, px + half, floor - band * 4f * k,
                        band % 2 == 0 ? new Color(0.95f, 0.78f, 0.1f) : new Color(0.1f, 0.1f, 0.1f));
            }
        }
        // Passing vy makes the lane end at the deck's vanishing row instead of the outdoor
        // horizon, and the partly transparent surface lets the floor's gradient show through.
        DrawRoad(c, bend, new Color(0.34f, 0.34f, 0.36f, 0.8f), new Color(0.95f, 0.82f, 0.2f), vy);
        // parking bays between the pillars
        for (int i = 0; i < 5; i++)
        {
            // Repeats the depth formula of the pillars, so each bay line ends at the foot of a
            // pillar. For i 1, k is about 0.53, which puts the left line at row 109 from x 91 to
            // 69.
            float k = 1f / (1f + i * 0.9f), y = vy + 78f * k;
            c.Line(vx - 70f * k, y, vx - 112f * k, y, 1.2f * k + 0.4f, new Color(0.9f, 0.9f, 0.9f, 0.7f));
            c.Line(vx + 70f * k, y, vx + 112f * k, y, 1.2f * k + 0.4f, new Color(0.9f, 0.9f, 0.9f, 0.7f));
        }
    }
}
