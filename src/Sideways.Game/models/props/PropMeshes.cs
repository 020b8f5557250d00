/*
 * Builds track props by appending boxes, cylinders and quads to the caller's mesh builder. Props
 * with a heading turn it into a rotation through Turn, place each part's local offset with At, and
 * pass the same rotation to the part, so position and orientation stay in step; the others add
 * plain offsets to the foot. Boxes are placed by their centre and full size, cylinders by the
 * middle of their base, which is why half heights recur in box offsets only. Nothing is kept
 * between calls, so props can be added in any order.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Models.Props;

/// <summary>
/// The low-poly props of the tracks, added to a <see cref="MeshBuilder"/> at a place on the ground
/// (y = 0) and a heading in degrees (+ turns left). Sizes are real-world metres.
/// </summary>
public static class PropMeshes
{
    /// <summary>
    /// Ship indexes this modulo its length, so colours can be added or removed as long as one
    /// remains.
    /// </summary>
    public static readonly Color[] ContainerColours =
    {
        new(0.72f, 0.16f, 0.12f), new(0.12f, 0.3f, 0.62f), new(0.15f, 0.48f, 0.25f), new(0.88f, 0.5f, 0.1f),
        new(0.55f, 0.55f, 0.58f), new(0.9f, 0.85f, 0.75f), new(0.5f, 0.12f, 0.35f),
    };

    /// <summary>
    /// Width, height and length along local x, y and z. Ship writes its own stack sizes as numbers,
    /// so a change here does not reach the deck cargo.
    /// </summary>
    public static readonly Vector3 ContainerSize = new(2.44f, 2.6f, 12.2f);

    /// <summary>
    /// At heading 90, local −z ends up pointing along world −x.
    /// </summary>
    static Quaternion Turn(float heading) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathX.Deg2Rad);

    /// <summary>
    /// Rotates before translating, so the prop pivots about its foot and a raised foot lifts the
    /// whole prop.
    /// </summary>
    static Vector3 At(Vector3 foot, Quaternion turn, float x, float y, float z) => foot + Vector3.Transform(new Vector3(x, y, z), turn);

    /// <summary>A shipping container with ribbed sides, its long side along the heading's local z.</summary>
    public static void Container(MeshBuilder b, Vector3 foot, float heading, Color colour)
    {
        var q = Turn(heading);
        var s = ContainerSize;
        b.Box(At(foot, q, 0f, s.Y * 0.5f, 0f), s, q, colour);
        var rib = MeshBuilder.Shade(colour, 0.7f);
        // Five ribs a side, at z from −4.8 to 4.8, which leaves 1.3 m to each end of the 12.2 m
        // box.
        for (int i = -2; i <= 2; i++)
        {
            // The centre sits half the rib's 0.06 m thickness outside the wall, so the rib touches
            // the side and stands fully proud of it.
            b.Box(At(foot, q, s.X * 0.5f + 0.03f, s.Y * 0.5f, i * 2.4f), new Vector3(0.06f, s.Y * 0.9f, 0.2f), q, rib);
            b.Box(At(foot, q, -s.X * 0.5f - 0.03f, s.Y * 0.5f, i * 2.4f), new Vector3(0.06f, s.Y * 0.9f, 0.2f), q, rib);
        }
    }

    /// <summary>A gantry crane: four legs, a portal beam and a boom reaching out over the water along local −x.</summary>
    public static void Crane(MeshBuilder b, Vector3 foot, float heading)
    {
        var q = Turn(heading);
        var yellow = new Color(0.92f, 0.7f, 0.1f);
        var dark = new Color(0.25f, 0.25f, 0.28f);
        const float span = 16f, depth = 12f, height = 32f;
        for (int i = 0; i < 4; i++)
        {
            // Parity picks the x side and the half of the range picks z: i = 0 to 3 gives (−8,
            // −6), (8, −6), (−8, 6), (8, 6).
            float x = (i % 2 == 0 ? -1 : 1) * span * 0.5f, z = (i < 2 ? -1 : 1) * depth * 0.5f;
            b.Box(At(foot, q, x, height * 0.5f, z), new Vector3(1.2f, height, 1.2f), q, yellow);
            b.Box(At(foot, q, x, 0.4f, z), new Vector3(2.4f, 0.8f, 3f), q, dark);
        }
        // The extra 1.2 m is one leg width, so the beam ends flush with the legs' outer faces at z
        // = ±6.6.
        b.Box(At(foot, q, -span * 0.5f, height, 0f), new Vector3(1.4f, 1.6f, depth + 1.2f), q, yellow);
        b.Box(At(foot, q, span * 0.5f, height, 0f), new Vector3(1.4f, 1.6f, depth + 1.2f), q, yellow);
        // 56 m long and centred at −12, the boom runs from x = −40 to 16, 32 m past the leg line
        // on the water side. Its underside at 32.8 m rests on the portal beams.
        b.Box(At(foot, q, -12f, height + 1.6f, 0f), new Vector3(span + 40f, 1.6f, 2.2f), q, yellow);
        b.Box(At(foot, q, 6f, height + 4f, 0f), new Vector3(6f, 4f, 5f), q, new Color(0.85f, 0.85f, 0.82f));
        b.Box(At(foot, q, -30f, height - 4f, 0f), new Vector3(1.2f, 8f, 1.2f), q, dark);
    }

    /// <summary>A mooring bollard.</summary>
    public static void Bollard(MeshBuilder b, Vector3 foot)
    {
        var black = new Color(0.12f, 0.12f, 0.13f);
        b.Cylinder(foot, 0.28f, 0.7f, black, 8);
        b.Cylinder(foot + new Vector3(0f, 0.7f, 0f), 0.4f, 0.12f, black, 8);
    }

    /// <summary>A moored cargo ship, its hull along local z.</summary>
    public static void Ship(MeshBuilder b, Vector3 foot, float heading)
    {
        var q = Turn(heading);
        // Ten metres tall but centred at y = 1, so the hull spans −4 to 6 and its lower part lies
        // below the foot's level.
        b.Box(At(foot, q, 0f, 1f, 0f), new Vector3(24f, 10f, 130f), q, new Color(0.2f, 0.22f, 0.3f));
        b.Box(At(foot, q, 0f, 6.5f, 0f), new Vector3(24.2f, 1f, 130.2f), q, new Color(0.6f, 0.1f, 0.1f));
        b.Box(At(foot, q, 0f, 12f, 48f), new Vector3(18f, 10f, 12f), q, new Color(0.92f, 0.92f, 0.9f));
        // Even stacks are one container high (centre 7.3, height 2.6) and odd ones two (centre
        // 8.6, height 5.2), so both start at y = 6. The 14 m step leaves 1.8 m between stacks, and
        // the last ends at z = 36.1, short of the superstructure at 42.
        for (int i = 0; i < 6; i++)
            b.Box(At(foot, q, 0f, 7.3f + 1.3f * (i % 2), -40f + i * 14f), new Vector3(20f, 2.6f + 2.6f * (i % 2), 12.2f), q, ContainerColours[i % ContainerColours.Length]);
    }

    /// <summary>A hangar with a pitched roof, its open door facing local +z.</summary>
    public static void Hangar(MeshBuilder b, Vector3 foot, float heading)
    {
        var q = Turn(heading);
        var wall = new Color(0.72f, 0.74f, 0.76f);
        const float w = 60f, d = 44f, h = 16f;
        b.Box(At(foot, q, 0f, h * 0.5f, -d * 0.5f), new Vector3(w, h, 0.6f), q, wall);
        b.Box(At(foot, q, -w * 0.5f, h * 0.5f, 0f), new Vector3(0.6f, h, d), q, wall);
        b.Box(At(foot, q, w * 0.5f, h * 0.5f, 0f), new Vector3(0.6f, h, d), q, wall);
        // The front has only this lintel, from 13 to 16 m up; the space below it is the door.
        b.Box(At(foot, q, 0f, h - 1.5f, d * 0.5f), new Vector3(w, 3f, 0.6f), q, wall);
        b.Box(At(foot, q, 0f, 0.05f, 0f), new Vector3(w - 1f, 0.1f, d - 1f), q, new Color(0.3f, 0.3f, 0.32f));
        var roof = new Color(0.45f, 0.5f, 0.55f);
        var ridge = At(foot, q, 0f, h + 6f, 0f);
        // A rotated offset without the foot, because it is added to eave and ridge points that
        // already contain it; At would count the foot twice.
        var back = Vector3.Transform(new Vector3(0f, 0f, -d * 0.5f), q);
        var front = Vector3.Transform(new Vector3(0f, 0f, d * 0.5f), q);
        var leftEave = At(foot, q, -w * 0.5f, h, 0f);
        var rightEave = At(foot, q, w * 0.5f, h, 0f);
        // The four roof quads list their corners clockwise as seen from outside. Keep that order
        // when editing, since reversing it turns a face over.
        b.Quad(leftEave + front, leftEave + back, ridge + back, ridge + front, roof);
        b.Quad(rightEave + back, rightEave + front, ridge + front, ridge + back, MeshBuilder.Shade(roof, 0.85f));
        // Repeating the ridge corner collapses the quad into the triangular gable.
        b.Quad(leftEave + back, rightEave + back, ridge + back, ridge + back, wall);
        b.Quad(rightEave + front, leftEave + front, ridge + front, ridge + front, wall);
    }

    /// <summary>A parked airliner, nose along local −z.</summary>
    public static void Plane(MeshBuilder b, Vector3 foot, float heading)
    {
        var q = Turn(heading);
        var white = new Color(0.93f, 0.94f, 0.96f);
        var livery = new Color(0.1f, 0.3f, 0.7f);
        b.Box(At(foot, q, 0f, 3.6f, 0f), new Vector3(4f, 4f, 36f), q, white);
        b.Box(At(foot, q, 0f, 3.6f, -19f), new Vector3(3f, 3f, 2f), q, white);
        // Slightly wider than the 4 m fuselage, so the stripe shows 2.5 cm proud instead of
        // sharing its side faces.
        b.Box(At(foot, q, 0f, 2.5f, 0f), new Vector3(4.05f, 0.6f, 36f), q, livery);
        // One box passes through the fuselage and forms both wings.
        b.Box(At(foot, q, 0f, 3f, 2f), new Vector3(34f, 0.5f, 6f), q, white);
        b.Box(At(foot, q, -7f, 1.8f, 0f), new Vector3(2f, 2f, 4f), q, new Color(0.6f, 0.6f, 0.65f));
        b.Box(At(foot, q, 7f, 1.8f, 0f), new Vector3(2f, 2f, 4f), q, new Color(0.6f, 0.6f, 0.65f));
        b.Box(At(foot, q, 0f, 4f, 16.5f), new Vector3(12f, 0.4f, 3f), q, white);
        b.Box(At(foot, q, 0f, 8f, 16.5f), new Vector3(0.5f, 8f, 4f), q, livery);
        // 1.6 m tall from the ground, which is exactly where the fuselage's underside begins.
        b.Box(At(foot, q, 0f, 0.8f, -14f), new Vector3(0.4f, 1.6f, 0.4f), q, new Color(0.2f, 0.2f, 0.2f));
        b.Box(At(foot, q, 0f, 0.8f, 3f), new Vector3(6f, 1.6f, 0.6f), q, new Color(0.2f, 0.2f, 0.2f));
    }

    /// <summary>A control tower: a round shaft and a glazed cab.</summary>
    public static void Tower(MeshBuilder b, Vector3 foot)
    {
        var concrete = new Color(0.78f, 0.76f, 0.72f);
        b.Box(foot + new Vector3(0f, 3f, 0f), new Vector3(16f, 6f, 12f), 0f, concrete);
        b.Cylinder(foot, 3f, 34f, concrete, 10);
        // Each base height from here up is the sum of the heights below it (34, 35, 39), so
        // resizing one section means moving those above.
        b.Cylinder(foot + new Vector3(0f, 34f, 0f), 6.5f, 1f, new Color(0.3f, 0.3f, 0.32f), 10);
        b.Cylinder(foot + new Vector3(0f, 35f, 0f), 6f, 4f, new Color(0.25f, 0.45f, 0.55f), 10);
        b.Cylinder(foot + new Vector3(0f, 39f, 0f), 6.8f, 0.8f, new Color(0.3f, 0.3f, 0.32f), 10);
        b.Box(foot + new Vector3(0f, 41.5f, 0f), new Vector3(0.3f, 4f, 0.3f), 0f, new Color(0.8f, 0.1f, 0.1f));
    }

    /// <summary>A small runway edge light fitting (the glow comes separately).</summary>
    public static void RunwayLight(MeshBuilder b, Vector3 foot) =>
        b.Cylinder(foot, 0.18f, 0.35f, new Color(0.35f, 0.35f, 0.3f), 6);

    /// <summary>An airport service cart.</summary>
    public static void ServiceCart(MeshBuilder b, Vector3 foot, float heading)
    {
        var q = Turn(heading);
        b.Box(At(foot, q, 0f, 0.8f, 0f), new Vector3(1.8f, 1f, 3f), q, new Color(0.95f, 0.75f, 0.1f));
        // Starts at 1.25 m, sunk 5 cm into the body, whose top is at 1.3 m.
        b.Box(At(foot, q, 0f, 1.7f, 0.6f), new Vector3(1.6f, 0.9f, 1.2f), q, new Color(0.2f, 0.2f, 0.22f));
    }

    /// <summary>A square concrete pillar from floor to ceiling with a painted foot.</summary>
    public static void Pillar(MeshBuilder b, Vector3 foot, float height)
    {
        b.Box(foot + new Vector3(0f, height * 0.5f, 0f), new Vector3(1f, height, 1f), 0f, new Color(0.62f, 0.62f, 0.6f));
        // The painted foot and the band below are each a little wider than the layer beneath,
        // which keeps their faces from coinciding. Their heights are fixed and do not scale with
        // the pillar.
        b.Box(foot + new Vector3(0f, 0.6f, 0f), new Vector3(1.06f, 1.2f, 1.06f), 0f, new Color(0.95f, 0.78f, 0.1f));
        b.Box(foot + new Vector3(0f, 0.9f, 0f), new Vector3(1.08f, 0.3f, 1.08f), 0f, new Color(0.1f, 0.1f, 0.1f));
    }

    /// <summary>A ramp up to the next deck, rising along local −z.</summary>
    public static void Ramp(MeshBuilder b, Vector3 foot, float heading)
    {
        var q = Turn(heading);
        const float length = 30f, width = 8f, rise = 3.2f;
        float angle = MathF.Atan2(rise, length);
        // The right-hand factor applies first: the slab pitches about its own x axis, then turns
        // to the heading. The positive angle lifts the −z end.
        var tilt = q * Quaternion.CreateFromAxisAngle(Vector3.UnitX, angle);
        // Dividing by the cosine stretches the slab to about 30.17 m, so that it still covers 30 m
        // of ground once tilted. Lowering the centre by half the thickness brings the top surface
        // from floor level at the foot to about 3.2 m at the far end.
        b.Box(At(foot, q, 0f, rise * 0.5f - 0.3f, -length * 0.5f), new Vector3(width, 0.6f, length / MathF.Cos(angle)), tilt, new Color(0.45f, 0.45f, 0.47f));
        b.Box(At(foot, q, width * 0.5f + 0.2f, rise * 0.5f + 0.3f, -length * 0.5f), new Vector3(0.4f, 1f, length), q, new Color(0.95f, 0.78f, 0.1f));
        b.Box(At(foot, q, -width * 0.5f - 0.2f, rise * 0.5f + 0.3f, -length * 0.5f), new Vector3(0.4f, 1f, length), q, new Color(0.95f, 0.78f, 0.1f));
    }

    /// <summary>Painted parking bays: a row of white lines on the floor along local x.</summary>
    public static void Bays(MeshBuilder b, Vector3 foot, float heading, int count)
    {
        var q = Turn(heading);
        var paint = new Color(0.9f, 0.9f, 0.88f);
        const float bay = 2.6f, depth = 5f;
        // Inclusive, because count bays need count + 1 lines: three bays put them at x = −3.9,
        // −1.3, 1.3 and 3.9, centred on the foot.
        for (int i = 0; i <= count; i++)
            b.Box(At(foot, q, (i - count * 0.5f) * bay, 0.01f, 0f), new Vector3(0.12f, 0.02f, depth), q, paint);
        b.Box(At(foot, q, 0f, 0.01f, -depth * 0.5f), new Vector3(count * bay, 0.02f, 0.12f), q, paint);
    }

    /// <summary>A lamp post whose arm reaches along local −x over the road.</summary>
    public static void LampPost(MeshBuilder b, Vector3 foot, float heading, float height)
    {
        var q = Turn(heading);
        var grey = new Color(0.4f, 0.42f, 0.45f);
        b.Box(At(foot, q, 0f, height * 0.5f, 0f), new Vector3(0.25f, height, 0.25f), q, grey);
        b.Box(At(foot, q, -1.2f, height, 0f), new Vector3(2.6f, 0.18f, 0.22f), q, grey);
        // LampHead repeats this x offset and returns a point 0.1 m below the head's underside, so
        // move both together.
        b.Box(At(foot, q, -2.3f, height - 0.15f, 0f), new Vector3(0.9f, 0.2f, 0.45f), q, new Color(0.2f, 0.2f, 0.22f));
    }

    /// <summary>Where a lamp post built with the same arguments has its lamp head.</summary>
    public static Vector3 LampHead(Vector3 foot, float heading, float height) =>
        At(foot, Turn(heading), -2.3f, height - 0.35f, 0f);

    /// <summary>A fluorescent tube fitting seen from below (draw with an unlit material).</summary>
    public static void CeilingLight(MeshBuilder b, Vector3 centre, float heading) =>
        b.Box(centre, new Vector3(0.4f, 0.12f, 3f), heading, new Color(1f, 0.98f, 0.92f), bottom: true);
}
