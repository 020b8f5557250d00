using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Sideways.Engine.Raylib;

/// <summary>
/// The sky: a dome around the eye whose vertex colours carry the gradient (top, horizon, below the
/// horizon) and the glow around the sun. The colours are worked out on the CPU only when the render
/// settings change, so drawing the sky costs no more than filling the pixels.
/// </summary>
internal sealed class SkyDome : IDisposable
{
    // elevation of each ring in degrees: dense around the horizon, where the gradient turns fastest
    static readonly float[] ringElevations = { -90, -50, -20, -8, -3, -1, 0, 1, 3, 7, 14, 25, 40, 60, 90 };
    const int Slices = 32;
    const float SunGlowSharpness = 12f, SunGlowStrength = 0.12f;

    readonly Shader shader;
    Raylib_cs.Material material;
    RlMesh mesh;
    readonly Vector3[] directions;
    readonly Color32[] colors;
    Sideways.Engine.Color top, horizon, bottom;
    Vector3 sunDirection, sunColor;
    bool valid;

    public SkyDome()
    {
        shader = LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        if (!IsShaderValid(shader)) throw new InvalidOperationException("the sky shader did not compile (see the log above)");
        material = LoadMaterialDefault();
        material.Shader = shader;
        int rings = ringElevations.Length;
        directions = new Vector3[rings * (Slices + 1)];
        colors = new Color32[directions.Length];
        for (int r = 0; r < rings; r++)
        {
            float e = ringElevations[r] * MathX.Deg2Rad;
            for (int s = 0; s <= Slices; s++)
            {
                float a = s * MathF.Tau / Slices;
                directions[r * (Slices + 1) + s] = new Vector3(MathF.Cos(e) * MathF.Cos(a), MathF.Sin(e), MathF.Cos(e) * MathF.Sin(a));
            }
        }
        mesh = BuildMesh(rings);
    }

    unsafe RlMesh BuildMesh(int rings)
    {
        int quads = (rings - 1) * Slices;
        var m = new RlMesh(directions.Length, quads * 2);
        m.AllocVertices();
        m.AllocColors();
        m.AllocIndices();
        directions.AsSpan().CopyTo(m.VerticesAs<Vector3>());
        var idx = m.IndicesAs<ushort>();
        int t = 0;
        for (int r = 0; r < rings - 1; r++)
            for (int s = 0; s < Slices; s++)
            {
                ushort a = (ushort)(r * (Slices + 1) + s), b = (ushort)(a + 1), c = (ushort)(a + Slices + 1), d = (ushort)(c + 1);
                idx[t++] = a; idx[t++] = c; idx[t++] = b;
                idx[t++] = b; idx[t++] = c; idx[t++] = d;
            }
        UploadMesh(ref m, true);
        return m;
    }

    /// <summary>Draws the dome around <paramref name="eye"/>; call after the opaque objects, inside the 3D pass.</summary>
    public void Draw(Vector3 eye, Vector3 sunDir, Vector3 sunRgb)
    {
        Refresh(sunDir, sunRgb);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        DrawMesh(mesh, material, Convert.ToRaylib(Matrix4x4.CreateTranslation(eye)));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void Refresh(Vector3 sunDir, Vector3 sunRgb)
    {
        if (valid && top == RenderSettings.skyTopColor && horizon == RenderSettings.skyHorizonColor &&
            bottom == RenderSettings.skyBottomColor && sunDirection == sunDir && sunColor == sunRgb) return;
        top = RenderSettings.skyTopColor;
        horizon = RenderSettings.skyHorizonColor;
        bottom = RenderSettings.skyBottomColor;
        sunDirection = sunDir;
        sunColor = sunRgb;
        valid = true;
        for (int i = 0; i < directions.Length; i++)
            colors[i] = ColorFor(directions[i], top, horizon, bottom, sunDir, sunRgb);
        UpdateMeshBuffer(mesh, RlMesh.VboIdIndexColors, (ReadOnlySpan<Color32>)colors, 0);
    }

    /// <summary>The sky's colour looking along <paramref name="d"/> (unit length).</summary>
    internal static Sideways.Engine.Color ColorFor(Vector3 d, Sideways.Engine.Color top, Sideways.Engine.Color horizon,
        Sideways.Engine.Color bottom, Vector3 sunDir, Vector3 sunRgb)
    {
        var c = d.Y >= 0f
            ? Sideways.Engine.Color.Lerp(horizon, top, MathF.Pow(d.Y, 0.6f))
            : Sideways.Engine.Color.Lerp(horizon, bottom, MathF.Pow(-d.Y, 0.4f));
        float glow = MathF.Pow(MathF.Max(Vector3.Dot(d, -sunDir), 0f), SunGlowSharpness) * SunGlowStrength;
        return new Sideways.Engine.Color(c.r + sunRgb.X * glow, c.g + sunRgb.Y * glow, c.b + sunRgb.Z * glow, 1f);
    }

    public void Dispose()
    {
        UnloadMesh(mesh);
        UnloadShader(shader);
    }
}
