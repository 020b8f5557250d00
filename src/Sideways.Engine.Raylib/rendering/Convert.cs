using System.Numerics;
using RlColor = Raylib_cs.Color;

namespace Sideways.Engine.Raylib;

/// <summary>Conversions between engine values and raylib's.</summary>
internal static class Convert
{
    public static RlColor ToRaylib(Sideways.Engine.Color c)
    {
        Color32 b = c;
        return new RlColor(b.r, b.g, b.b, b.a);
    }

    public static Vector3 Rgb(Sideways.Engine.Color c) => new(c.r, c.g, c.b);

    public static Vector4 Rgba(Sideways.Engine.Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>raylib keeps matrices the other way round from System.Numerics (column vectors).</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 m) => Matrix4x4.Transpose(m);
}
