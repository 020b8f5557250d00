using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Models.Cars;

/// <summary>
/// A wheel in two meshes, both centred on the axle (x across the car): the tyre with its rounded
/// shoulders and a dark well where the rim sits, and the rim (the painted part) with its spokes,
/// facing +x. Left wheels turn the rim round to face outwards.
/// </summary>
public static class WheelModel
{
    const int Sides = 16;

    public static Mesh Tyre(float radius, float width)
    {
        var b = new MeshBuilder();
        float half = width * 0.5f;
        float shoulder = MathF.Min(0.04f, radius * 0.12f);
        float sidewallInner = radius * 0.7f;
        // tread, the two rounded shoulders and the sidewalls, as rings across the tyre
        var profile = new (float x, float r)[]
        {
            (-half + 0.01f, sidewallInner),
            (-half, radius - shoulder),
            (-half + shoulder * 0.6f, radius),
            (half - shoulder * 0.6f, radius),
            (half, radius - shoulder),
            (half - 0.01f, sidewallInner),
        };
        for (int p = 0; p + 1 < profile.Length; p++)
        {
            var (x0, r0) = profile[p];
            var (x1, r1) = profile[p + 1];
            for (int i = 0; i < Sides; i++)
            {
                Vector3 At(float x, float r, int k)
                {
                    float a = k * 2f * MathF.PI / Sides;
                    return new Vector3(x, MathF.Cos(a) * r, MathF.Sin(a) * r);
                }
                int j = i + 1;
                b.Quad(At(x0, r0, i), At(x0, r0, j), At(x1, r1, j), At(x1, r1, i));
            }
        }
        // the inner side is closed; a dark dish deep in the outer well shows between the rim's spokes
        b.CylinderX(new Vector3(-half + 0.02f, 0f, 0f), sidewallInner, 0.01f, Sides, capLeft: true, capRight: false);
        b.CylinderX(new Vector3(half - 0.1f, 0f, 0f), sidewallInner + 0.005f, 0.005f, Sides, capLeft: false, capRight: true);
        return b.ToMesh("wheel1_tire");
    }

    public static Mesh Rim(float radius, float width, float rimShare, int spokes)
    {
        var b = new MeshBuilder();
        float half = width * 0.5f;
        float rimRadius = radius * rimShare;
        // the outer lip, then a flat face or the spokes over the tyre's dark dish
        b.CylinderX(new Vector3(half - 0.03f, 0f, 0f), rimRadius + 0.015f, 0.025f, Sides, capLeft: false, capRight: false);
        b.AnnulusX(new Vector3(half - 0.005f, 0f, 0f), rimRadius - 0.02f, rimRadius + 0.015f, Sides);
        if (spokes == 0)
        {
            b.CylinderX(new Vector3(half - 0.02f, 0f, 0f), rimRadius, 0.01f, Sides, capLeft: false, capRight: true);
        }
        else
        {
            float spokeX = half - 0.03f;
            for (int s = 0; s < spokes; s++)
            {
                float a = s * 2f * MathF.PI / spokes;
                var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                b.Bar(new Vector3(spokeX, 0f, 0f) + dir * rimRadius * 0.18f, new Vector3(spokeX, 0f, 0f) + dir * (rimRadius - 0.01f), 0.05f, Vector3.UnitX);
            }
        }
        // the hub with its nut
        b.CylinderX(new Vector3(half - 0.02f, 0f, 0f), rimRadius * 0.24f, 0.025f, 8, capLeft: false);
        return b.ToMesh("wheel1_cap");
    }
}
