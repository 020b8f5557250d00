/*
 * Turns the numbers of a CarLook into the vertices of a car body, split into six meshes by
 * material. Build makes one MeshBuilder per material and hands them to LowerBody, Cabin, Details
 * and Underbody, which append their shapes; the meshes are made once all four have run. TopAt,
 * BottomAt and HalfWidthAt describe the outline as functions of z, and the parts ask them where
 * the surface is, so a change there moves lamps, seams, mirrors and spoiler along with the body.
 * Heights are reckoned from the ground until the lift vector moves a finished point into the car's
 * frame. Nothing is kept between calls.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Models.Cars;

/// <summary>The meshes of a car's body, each drawn with its own material.</summary>
public sealed class CarBodyMeshes
{
    /// <summary>
    /// The null! values only quiet the compiler: Build sets all six fields, and an instance made
    /// without doing so would hold nulls.
    /// </summary>
    public Mesh paint = null!, glass = null!, trim = null!, headLamps = null!, tailLamps = null!, underbody = null!;
}

/// <summary>
/// Builds a car body from its <see cref="CarLook"/>: a lofted lower body whose top line rises from
/// the nose over the bonnet to the waist and falls to the tail, with round-cut wheel arches; a glass
/// cabin with pillars and a painted roof; bumpers, grille, lamps, mirrors, spoiler and exhausts.
/// Vertices are in the car's frame: the ground lies at y = −<paramref name="originHeight"/>.
/// </summary>
public static class CarBodyModel
{
    /// <summary>
    /// Size of the slanted edges along the top and bottom of the body's side, taken equally off
    /// width and height. BottomAt, Cabin and DoorLines reckon with the same two values, so the ring
    /// in LowerBody can't change its edges alone.
    /// </summary>
    const float Shoulder = 0.07f, Sill = 0.05f;
    /// <summary>
    /// Steps over the half circle of one arch, which gives seven stations per wheel; an even number
    /// puts one right over the axle.
    /// </summary>
    const int ArchSteps = 6;

    public static CarBodyMeshes Build(CarLook look, float originHeight)
    {
        var paint = new MeshBuilder();
        var glass = new MeshBuilder();
        var trim = new MeshBuilder();
        var head = new MeshBuilder();
        var tail = new MeshBuilder();
        var under = new MeshBuilder();
        // Added to each point exactly once, after its height has been worked out from the ground.
        var lift = new Vector3(0f, -originHeight, 0f);

        LowerBody(paint, look, lift);
        Cabin(paint, glass, look, lift);
        Details(paint, trim, head, tail, look, lift);
        Underbody(under, look, lift);
        return new CarBodyMeshes
        {
            paint = paint.ToMesh("exteriorBody"),
            glass = glass.ToMesh("windows"),
            trim = trim.ToMesh("trim"),
            headLamps = head.ToMesh("headLamps"),
            tailLamps = tail.ToMesh("tailLamps"),
            underbody = under.ToMesh("underbody"),
        };
    }

    /// <summary>Height of the body's top line along z (ground frame).</summary>
    public static float TopAt(CarLook l, float z)
    {
        // Both feet of the cabin are also bends of the top line, so Cabin gets exactly cowlHeight
        // and beltHeight when it asks for the height there. The result is measured from the
        // ground; a caller working in the car's frame must subtract the origin's height itself.
        float cowlZ = l.frontAxleZ + l.windscreenFootFromAxle;
        float deckZ = l.rearAxleZ + l.rearGlassFootFromAxle;
        // These places must ascend from nose to tail, since Piecewise takes the first one that
        // isn't ahead of z. The two lists pair up by index.
        Span<float> zs = stackalloc float[] { l.frontZ, l.frontZ + 0.14f, cowlZ, deckZ, l.rearZ - 0.12f, l.rearZ };
        Span<float> ys = stackalloc float[] { l.noseHeight, l.bonnetFrontHeight, l.cowlHeight, l.beltHeight, l.deckHeight, l.tailHeight };
        return Piecewise(zs, ys, z);
    }

    /// <summary>Height of the body's lower edge along z: the sill, cut round over each wheel.</summary>
    public static float BottomAt(CarLook l, float z)
    {
        float bottom = l.groundClearance;
        float archRadius = ArchRadius(l);
        foreach (float axle in stackalloc float[] { l.frontAxleZ, l.rearAxleZ })
        {
            float d = MathF.Abs(z - axle);
            if (d >= archRadius) continue;
            // Height of a circle round the wheel's centre, which stands tyreRadius above the
            // ground. With a 0.31 tyre the arch radius is 0.37, so right over the axle the edge
            // would rise to 0.68.
            float arch = l.tyreRadius + MathF.Sqrt(archRadius * archRadius - d * d);
            bottom = MathF.Max(bottom, arch);
        }
        // Leaves at least 0.02 of upright side between the sill's and the shoulder's slanted
        // edges, or the ring would fold over itself where the bonnet is low. With CarLook's
        // initial values the top over the front axle is 0.791, so the arch stops at 0.651 instead
        // of 0.68.
        return MathF.Min(bottom, TopAt(l, z) - Shoulder - Sill - 0.02f);
    }

    /// <summary>Half the body's width along z: tapered at the ends, flared over the wheels.</summary>
    public static float HalfWidthAt(CarLook l, float z)
    {
        float half = l.width * 0.5f;
        float taper = 0f;
        // Distance from each end in units of half a metre: 0 at the end itself, 1 where the taper
        // stops. The square makes it fade smoothly: an endTaper of 0.08 takes 0.08 at the nose,
        // 0.02 a quarter of a metre behind it and nothing from 0.5 on.
        float front = (z - l.frontZ) / 0.5f, rear = (l.rearZ - z) / 0.5f;
        if (front < 1f) taper = l.endTaper * (1f - front) * (1f - front);
        if (rear < 1f) taper = MathF.Max(taper, l.endTaper * (1f - rear) * (1f - rear));
        float flare = 0f;
        // The flare starts 0.25 outside the arch and swells to the full archFlare over the axle.
        // Where both wheels' flares or both ends' tapers overlap, the larger one counts, not their
        // sum.
        float reach = ArchRadius(l) + 0.25f;
        foreach (float axle in stackalloc float[] { l.frontAxleZ, l.rearAxleZ })
        {
            float d = MathF.Abs(z - axle) / reach;
            if (d < 1f) flare = MathF.Max(flare, l.archFlare * (1f - d * d));
        }
        return half - taper + flare;
    }

    /// <summary>
    /// Leaves 0.06 of air round the tyre. The stations, skirts and door seams use this radius too,
    /// so they follow the cut when it changes.
    /// </summary>
    static float ArchRadius(CarLook l) => l.tyreRadius + 0.06f;

    /// <summary>
    /// Straight lines between the given points, held level beyond both ends. For z = −1.25 between
    /// (−1.96, 0.74) and (−0.30, 0.86), t is 0.71 / 1.66 = 0.428 and the result 0.791. A span of
    /// almost no length yields its later value instead of dividing by zero.
    /// </summary>
    static float Piecewise(ReadOnlySpan<float> zs, ReadOnlySpan<float> ys, float z)
    {
        if (z <= zs[0]) return ys[0];
        for (int i = 1; i < zs.Length; i++)
        {
            if (z > zs[i]) continue;
            float span = zs[i] - zs[i - 1];
            float t = span > 1e-6f ? (z - zs[i - 1]) / span : 1f;
            return ys[i - 1] + (ys[i] - ys[i - 1]) * t;
        }
        return ys[^1];
    }

    // Stations along the body where its outline bends: the ends, the bonnet's edge, the waist, the
    // deck, and a fan of points round each arch.
    static List<float> Stations(CarLook l)
    {
        var zs = new List<float>
        {
            l.frontZ, l.frontZ + 0.14f, l.frontZ + 0.5f,
            l.frontAxleZ + l.windscreenFootFromAxle, l.rearAxleZ + l.rearGlassFootFromAxle,
            l.rearZ - 0.5f, l.rearZ - 0.12f, l.rearZ,
        };
        // Equal steps of angle, not of length, put the points closer together towards the arch's
        // edges, where the curve is steepest.
        float r = ArchRadius(l);
        foreach (float axle in new[] { l.frontAxleZ, l.rearAxleZ })
            for (int i = 0; i <= ArchSteps; i++)
                zs.Add(axle - r * MathF.Cos(i * MathF.PI / ArchSteps));
        zs.Sort();
        var unique = new List<float>();
        // Needs the sorted order: of points within 0.02 of each other the first stays, which
        // avoids sliver faces, and arch points beyond the nose or tail drop out.
        foreach (float z in zs)
            if (z >= l.frontZ && z <= l.rearZ && (unique.Count == 0 || z - unique[^1] > 0.02f)) unique.Add(z);
        // The tail itself may have been dropped as too close to its neighbour; moving the last
        // station onto rearZ keeps the body's full length, which the bumper, lamps and plate rely
        // on.
        if (unique[^1] < l.rearZ) unique[^1] = l.rearZ;
        return unique;
    }

    /// <summary>
    /// Each ring has eight points in the same order, so that points with equal index belong to the
    /// same edge along the car. A point added or moved in the order must change in all rings alike.
    /// </summary>
    static void LowerBody(MeshBuilder paint, CarLook l, Vector3 lift)
    {
        var rings = new List<Vector3[]>();
        foreach (float z in Stations(l))
        {
            float top = TopAt(l, z), bottom = BottomAt(l, z), w = HalfWidthAt(l, z);
            // the first ring is counter-clockwise seen from the front: along the top to +x, down that side
            rings.Add(new[]
            {
                new Vector3(-w + Shoulder, top, z) + lift,
                new Vector3(w - Shoulder, top, z) + lift,
                new Vector3(w, top - Shoulder, z) + lift,
                new Vector3(w, bottom + Sill, z) + lift,
                new Vector3(w - Sill, bottom, z) + lift,
                new Vector3(-w + Sill, bottom, z) + lift,
                new Vector3(-w, bottom + Sill, z) + lift,
                new Vector3(-w, top - Shoulder, z) + lift,
            });
        }
        paint.Loft(rings);
    }

    /// <summary>
    /// The glass stands on the body's top line and leans in to the roof; the painted panel, pillars
    /// and mirrors are then placed from the same eight corners or from the waist.
    /// </summary>
    static void Cabin(MeshBuilder paint, MeshBuilder glass, CarLook l, Vector3 lift)
    {
        float footZ = l.frontAxleZ + l.windscreenFootFromAxle;
        float roofFrontZ = l.frontAxleZ + l.roofFrontFromAxle;
        float roofRearZ = l.rearAxleZ + l.roofRearFromAxle;
        float rearFootZ = l.rearAxleZ + l.rearGlassFootFromAxle;
        float footY = TopAt(l, footZ), rearFootY = TopAt(l, rearFootZ);
        // The narrower of the two feet, less the shoulder, so that the glass stands on the flat
        // top at both ends and its sides run parallel to the car.
        float waist = MathF.Min(HalfWidthAt(l, footZ), HalfWidthAt(l, rearFootZ)) - Shoulder;
        float roofHalf = waist - l.tumblehome;
        float roofY = l.roofHeight;

        Vector3 P(float x, float y, float z) => new Vector3(x, y, z) + lift;
        var fl = P(-waist, footY, footZ);
        var fr = P(waist, footY, footZ);
        var rl = P(-waist, rearFootY, rearFootZ);
        var rr = P(waist, rearFootY, rearFootZ);
        var tfl = P(-roofHalf, roofY, roofFrontZ);
        var tfr = P(roofHalf, roofY, roofFrontZ);
        var trl = P(-roofHalf, roofY, roofRearZ);
        var trr = P(roofHalf, roofY, roofRearZ);

        // All four panes go up one edge, across the top and down the other, counter-clockwise seen
        // from outside, like the body's first ring. A new face should keep that order to point the
        // same way.
        glass.Quad(fl, tfl, tfr, fr);   // windscreen
        glass.Quad(rr, trr, trl, rl);   // rear window
        glass.Quad(fr, tfr, trr, rr);   // right side
        glass.Quad(rl, trl, tfl, fl);   // left side

        // the roof panel sits a little proud of the glass so it reads as metal
        var roofLift = new Vector3(0f, 0.025f, 0f);
        var inset = 0.015f;
        var a = tfl + new Vector3(-inset, 0f, -inset) + roofLift;
        var b = trl + new Vector3(-inset, 0f, inset) + roofLift;
        var c = trr + new Vector3(inset, 0f, inset) + roofLift;
        var d = tfr + new Vector3(inset, 0f, -inset) + roofLift;
        paint.Quad(a, b, c, d);
        // Four narrow strips close the height between the glass's top and the raised panel.
        paint.Quad(a - roofLift, b - roofLift, b, a);
        paint.Quad(c - roofLift, d - roofLift, d, c);
        paint.Quad(d - roofLift, a - roofLift, a, d);
        paint.Quad(b - roofLift, c - roofLift, c, b);

        // pillars: thin at the windscreen, thick behind the doors
        var up = Vector3.UnitY;
        paint.Bar(fl, tfl, 0.07f, up);
        paint.Bar(fr, tfr, 0.07f, up);
        float bz = (footZ + rearFootZ) * 0.5f + 0.1f;
        // Keeps the pillar's head at least 0.1 inside the roof's ends. Math.Clamp throws when its
        // lower bound exceeds the upper, so the roof must be at least 0.2 long.
        float bRoofZ = Math.Clamp(bz, roofFrontZ + 0.1f, roofRearZ - 0.1f);
        var bl = P(-waist, TopAt(l, bz), bz);
        var br = P(waist, TopAt(l, bz), bz);
        paint.Bar(bl + new Vector3(-0.01f, 0f, 0f), P(-roofHalf - 0.01f, roofY, bRoofZ), 0.08f, up);
        paint.Bar(br + new Vector3(0.01f, 0f, 0f), P(roofHalf + 0.01f, roofY, bRoofZ), 0.08f, up);
        float c2 = l.hatch ? 0.16f : 0.12f;
        paint.Bar(rl, trl, c2, up);
        paint.Bar(rr, trr, c2, up);

        // mirrors on stalks at the windscreen's foot
        float mirrorZ = footZ + 0.18f;
        float mirrorY = TopAt(l, mirrorZ) + 0.1f;
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            float x = side * (waist + 0.12f);
            paint.Box(P(x, mirrorY, mirrorZ), new Vector3(0.15f, 0.1f, 0.08f));
            // The stalk starts 0.02 inside the waist and so bridges the gap between the cabin and
            // the mirror's housing.
            paint.Bar(P(side * (waist - 0.02f), mirrorY - 0.04f, mirrorZ), P(x, mirrorY - 0.02f, mirrorZ), 0.03f, Vector3.UnitZ);
        }
    }

    static void Details(MeshBuilder paint, MeshBuilder trim, MeshBuilder head, MeshBuilder tail, CarLook l, Vector3 lift)
    {
        Vector3 P(float x, float y, float z) => new Vector3(x, y, z) + lift;
        float frontW = HalfWidthAt(l, l.frontZ), rearW = HalfWidthAt(l, l.rearZ);

        // bumpers stand a little proud of both ends
        float bumperH = 0.16f, bumperY = l.groundClearance + 0.11f;
        trim.Box(P(0f, bumperY, l.frontZ - 0.03f), new Vector3(frontW * 2f + 0.02f, bumperH, 0.12f));
        trim.Box(P(0f, bumperY, l.rearZ + 0.03f), new Vector3(rearW * 2f + 0.02f, bumperH, 0.12f));

        // grille between the head lamps, lamps at the corners of the nose's face
        float lampY = (l.noseHeight + bumperY + bumperH * 0.5f) * 0.5f + 0.02f;
        float lampH = MathF.Max(0.07f, (l.noseHeight - bumperY - bumperH * 0.5f) * 0.55f);
        float nose = l.frontZ - 0.005f;
        trim.Box(P(0f, lampY, nose), new Vector3(frontW * 0.8f, lampH, 0.02f));
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            switch (l.lamps)
            {
                case LampStyle.Twin:
                    head.Box(P(side * (frontW - 0.17f), lampY, nose - 0.005f), new Vector3(0.15f, lampH, 0.03f));
                    head.Box(P(side * (frontW - 0.35f), lampY, nose - 0.005f), new Vector3(0.13f, lampH * 0.85f, 0.03f));
                    break;
                case LampStyle.Slim:
                    head.Box(P(side * (frontW - 0.26f), l.noseHeight - 0.05f, nose - 0.005f), new Vector3(0.36f, 0.05f, 0.03f));
                    break;
                default:
                    head.Box(P(side * (frontW - 0.24f), lampY, nose - 0.005f), new Vector3(0.3f, lampH, 0.03f));
                    break;
            }
            tail.Box(P(side * (rearW - 0.22f), (l.tailHeight + bumperY) * 0.5f + 0.04f, l.rearZ + 0.01f),
                new Vector3(0.32f, MathF.Max(0.07f, (l.tailHeight - bumperY) * 0.4f), 0.03f));
        }
        // a number plate recess at the back
        trim.Box(P(0f, (l.tailHeight + bumperY) * 0.5f + 0.03f, l.rearZ + 0.008f), new Vector3(0.46f, 0.12f, 0.02f));

        // side skirts under the doors
        float skirtFrom = l.frontAxleZ + ArchRadius(l) + 0.05f, skirtTo = l.rearAxleZ - ArchRadius(l) - 0.05f;
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            float w = HalfWidthAt(l, (skirtFrom + skirtTo) * 0.5f);
            trim.Box(P(side * (w + 0.005f), l.groundClearance + 0.05f, (skirtFrom + skirtTo) * 0.5f),
                new Vector3(0.04f, 0.1f, skirtTo - skirtFrom));
        }

        DoorLines(trim, l, lift);

        float cowlZ = l.frontAxleZ + l.windscreenFootFromAxle;
        float bonnetMidZ = (l.frontZ + 0.14f + cowlZ) * 0.5f;
        float bonnetY = TopAt(l, bonnetMidZ);
        float bonnetSlope = MathF.Atan2(l.cowlHeight - l.bonnetFrontHeight, cowlZ - l.frontZ - 0.14f);
        var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, bonnetSlope);
        float bonnetLength = cowlZ - l.frontZ - 0.35f;
        switch (l.bonnet)
        {
            case BonnetShape.Bulge:
                paint.Box(P(0f, bonnetY + 0.035f, bonnetMidZ + 0.05f), new Vector3(0.6f, 0.08f, bonnetLength * 0.8f), tilt);
                break;
            case BonnetShape.Scoop:
                paint.Box(P(0f, bonnetY + 0.05f, bonnetMidZ + 0.1f), new Vector3(0.5f, 0.1f, 0.45f), tilt);
                trim.Box(P(0f, bonnetY + 0.06f, bonnetMidZ + 0.1f - 0.23f), new Vector3(0.4f, 0.06f, 0.02f), tilt);
                break;
        }

        float deckZ = l.rearAxleZ + l.rearGlassFootFromAxle;
        float tailTopZ = l.rearZ - 0.1f;
        float deckY = TopAt(l, tailTopZ);
        float wingW = rearW * 2f - 0.12f;
        switch (l.spoiler)
        {
            case RearSpoiler.Lip:
                paint.Box(P(0f, deckY + 0.03f, tailTopZ), new Vector3(wingW, 0.04f, 0.16f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.25f));
                break;
            case RearSpoiler.Wing:
            {
                float wingY = deckY + 0.24f;
                float wingZ = l.hatch ? l.rearZ - 0.25f : l.rearZ - 0.22f;
                // On a hatchback the wing sits level with the roof instead of above the tail.
                if (l.hatch) wingY = l.roofHeight + 0.02f;
                paint.Box(P(0f, wingY, wingZ), new Vector3(wingW, 0.04f, 0.3f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.12f));
                foreach (float side in stackalloc float[] { -1f, 1f })
                {
                    paint.Box(P(side * wingW * 0.5f, wingY + 0.02f, wingZ), new Vector3(0.02f, 0.14f, 0.34f));
                    // The strut fills the gap between body and wing exactly, so the wing must be
                    // higher than the top line at wingZ.
                    trim.Box(P(side * wingW * 0.32f, (wingY + TopAt(l, wingZ)) * 0.5f, wingZ), new Vector3(0.05f, wingY - TopAt(l, wingZ), 0.1f));
                }
                break;
            }
        }
        _ = deckZ;

        // exhaust pipes out of the rear bumper
        for (int i = 0; i < Math.Max(1, l.exhausts); i++)
        {
            float x = l.exhausts >= 2 ? (i == 0 ? -1f : 1f) * (rearW - 0.35f) : -(rearW - 0.4f);
            // under the bumper, poking out behind it
            var at = P(x, l.groundClearance - 0.005f, l.rearZ + 0.13f);
            trim.Bar(at - new Vector3(0f, 0f, 0.3f), at, 0.075f, Vector3.UnitY);
        }
    }

    // Thin dark seams round the doors and a handle on each, just proud of the body's side.
    static void DoorLines(MeshBuilder trim, CarLook l, Vector3 lift)
    {
        float front = l.frontAxleZ + l.windscreenFootFromAxle - 0.02f;
        float rear = l.doorsPerSide >= 2
            ? l.rearAxleZ - BottomAtArchEdge(l) - 0.02f
            : (front + l.rearAxleZ - ArchRadius(l)) * 0.5f + 0.25f;
        // Keeps the last seam 0.04 ahead of the rear arch, where the side is cut away.
        rear = MathF.Min(rear, l.rearAxleZ - ArchRadius(l) - 0.04f);
        Span<float> seams = stackalloc float[3];
        int count = 0;
        // Seams go in from front to rear, one more than the doors drawn: each handle is placed
        // 0.18 ahead of the next seam, and the last seam has none.
        seams[count++] = front;
        if (l.doorsPerSide >= 2) seams[count++] = (front + rear) * 0.5f + 0.08f;
        seams[count++] = rear;
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            for (int i = 0; i < count; i++)
            {
                float z = seams[i];
                float x = side * (HalfWidthAt(l, z) + 0.004f);
                // Both limits stay clear of the slanted edges, so the seam lies on the upright
                // part of the side.
                float low = BottomAt(l, z) + Sill + 0.03f, high = TopAt(l, z) - Shoulder - 0.02f;
                trim.Box(new Vector3(x, (low + high) * 0.5f, z) + lift, new Vector3(0.012f, high - low, 0.014f));
                if (i == count - 1) continue;
                float handleZ = seams[i + 1] - 0.18f;
                trim.Box(new Vector3(side * (HalfWidthAt(l, handleZ) + 0.012f), TopAt(l, handleZ) - Shoulder - 0.09f, handleZ) + lift,
                    new Vector3(0.025f, 0.03f, 0.13f));
            }
        }
    }

    /// <summary>
    /// A distance along z from the axle, not a height: 0.02 outside the arch.
    /// </summary>
    static float BottomAtArchEdge(CarLook l) => ArchRadius(l) + 0.02f;

    static void Underbody(MeshBuilder under, CarLook l, Vector3 lift)
    {
        // the dark inner wings that show through the arches behind the wheels
        float inner = l.halfTrack - l.tyreWidth * 0.5f - 0.03f;
        // The lower of the two ends sets the height, so the box stays hidden under both bonnet and
        // tail.
        float top = MathF.Min(l.bonnetFrontHeight, l.tailHeight) - 0.05f;
        float from = l.frontZ + 0.15f, to = l.rearZ - 0.15f;
        under.Box(new Vector3(0f, (l.groundClearance + 0.02f + top) * 0.5f, (from + to) * 0.5f) + lift,
            new Vector3(inner * 2f, top - l.groundClearance - 0.02f, to - from));
    }

    /// <summary>Where the exhaust pipes end, in the car's frame (for the flames).</summary>
    public static Vector3 ExhaustTip(CarLook l, float originHeight)
    {
        float rearW = HalfWidthAt(l, l.rearZ);
        // With two pipes this is the middle between them, and BuildFireTail moves each flame
        // sideways from there; with one it is the pipe itself. The point lies 0.03 behind the end
        // of the pipes drawn in Details.
        float x = l.exhausts >= 2 ? 0f : -(rearW - 0.4f);
        return new Vector3(x, l.groundClearance - 0.005f - originHeight, l.rearZ + 0.16f);
    }
}
