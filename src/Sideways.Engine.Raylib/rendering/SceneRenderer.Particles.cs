/*
 * Draws blob shadows and particles as quads through rlgl's batch, after the opaque meshes. Batched
 * quads are drawn with the depth and culling state in force when the batch is flushed, so both
 * passes flush before changing that state and again before restoring it. DrawParticles sorts the
 * systems from far to near and hands each to DrawSystem, which builds quads facing the camera;
 * both passes emit their vertices through Corner. The arrays here are scratch space refilled on
 * every use.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Sideways.Engine.Raylib;

internal sealed partial class SceneRenderer
{
    // well under the batch's room (8,192 quads), so a chunk always fits after one flush
    const int ParticleChunk = 1024;

    /// <summary>
    /// Index i in systems and systemDistance belongs to the same system, so the two must grow
    /// together.
    /// </summary>
    ParticleSystem[] systems = new ParticleSystem[16];
    float[] systemDistance = new float[16];
    readonly Vector3[] shadowCorners = new Vector3[4];

    void DrawBlobShadows()
    {
        var list = BlobShadow.active;
        if (list.Count == 0) return;
        Rlgl.DrawRenderBatchActive();
        // The depth test stays on, so nearer opaque surfaces still hide a shadow, but shadows
        // leave no depth that could cut into each other or into later blended meshes.
        Rlgl.DisableDepthMask();
        BeginBlendMode(BlendMode.Alpha);
        Rlgl.SetTexture(softPatch.Id);
        // a flat patch lying on the ground: which side faces up is not worth getting wrong
        Rlgl.DisableBackfaceCulling();
        for (int i = 0; i < list.Count; i++)
        {
            var shadow = list[i];
            var world = DrawPose.WorldMatrix(shadow.transform);
            Matrix4x4.Decompose(world, out _, out var rotation, out var position);
            // Fills the four shared corners and the opacity, or returns false when this shadow has
            // nothing to draw.
            if (!shadow.TryGetQuad(position, rotation, shadowCorners, out float alpha)) continue;
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            // The patch texture is white, so black vertices leave only its alpha as the shape. The
            // cast expects alpha from 0 to 1; 0.5 becomes 127.
            Rlgl.Color4ub(0, 0, 0, (byte)(alpha * 255f));
            Rlgl.Normal3f(0f, 1f, 0f);
            Corner(shadowCorners[0], 0f, 1f);
            Corner(shadowCorners[1], 1f, 1f);
            Corner(shadowCorners[2], 1f, 0f);
            Corner(shadowCorners[3], 0f, 0f);
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetTexture(0);
        EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// The texture coordinate must be set first: rlgl attaches the current one to a vertex when
    /// Vertex3f is called.
    /// </summary>
    static void Corner(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    void DrawParticles(Matrix4x4 view, Vector3 eye)
    {
        var list = ParticleSystem.active;
        if (list.Count == 0) return;
        if (systems.Length < list.Count)
        {
            // Nothing is copied over, because both arrays are filled from index 0 below.
            systems = new ParticleSystem[list.Count * 2];
            systemDistance = new float[list.Count * 2];
        }
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var ps = list[i];
            if (ps.particleCount == 0) continue;
            float d = Vector3.DistanceSquared(ps.transform.position, eye);
            int j = n++;
            // Insertion sort with the farthest first, so nearer systems blend over farther ones.
            // Squared distances 4, 25, 9 end as 25, 9, 4, and equal ones keep their list order.
            // Particles within a system are not sorted here.
            while (j > 0 && systemDistance[j - 1] < d)
            {
                systems[j] = systems[j - 1];
                systemDistance[j] = systemDistance[j - 1];
                j--;
            }
            systems[j] = ps;
            systemDistance[j] = d;
        }
        if (n == 0) return;

        // camera axes in world space: the rows of the view matrix's rotation
        var right = new Vector3(view.M11, view.M21, view.M31);
        var up = new Vector3(view.M12, view.M22, view.M32);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (int s = 0; s < n; s++)
        {
            DrawSystem(systems[s], right, up);
            // Drops the reference so a removed system is not kept alive by the scratch array.
            systems[s] = null!;
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    void DrawSystem(ParticleSystem ps, Vector3 right, Vector3 up)
    {
        var material = ps.material;
        bool additive = material?.shader == ShaderKind.Additive;
        var tint = material != null
            ? material.GetColor(Sideways.Engine.Material.ColorProperty) * material.GetColor(Sideways.Engine.Material.TintColorProperty)
            : Sideways.Engine.Color.white;
        bool ownTexture = material?.mainTexture != null;
        // Without its own texture a system is drawn with the soft dot shader, which shapes the dot
        // from texture coordinates; the default texture is bound but not sampled.
        uint textureId = ownTexture ? GpuTexture.Get(material!.mainTexture!).Id : Rlgl.GetTextureIdDefault();
        var toWorld = ps.simulationToWorld;

        BeginBlendMode(additive ? BlendMode.Additive : BlendMode.Alpha);
        if (!ownTexture) BeginShaderMode(softDotShader);
        Rlgl.SetTexture(textureId);
        var particles = ps.GetParticles();
        // one draw for many quads: the batch is checked for room once per chunk, not per particle
        for (int start = 0; start < particles.Length; start += ParticleChunk)
        {
            int end = Math.Min(particles.Length, start + ParticleChunk);
            // Reserves four vertices per particle, an upper bound since faded ones are skipped.
            // 2,500 particles make chunks of 1,024, 1,024 and 452, the last asking for 1,808
            // vertices.
            Rlgl.CheckRenderBatchLimit((end - start) * 4);
            Rlgl.Begin(DrawMode.Quads);
            for (int i = start; i < end; i++)
            {
                ref readonly var p = ref particles[i];
                var c = ps.CurrentColor(p) * tint;
                // This is about half of one 8-bit alpha step (1/255), too faint to be worth a
                // quad.
                if (c.a <= 0.002f) continue;
                float half = ps.CurrentSize(p) * 0.5f;
                var centre = Vector3.Transform(p.position, toWorld);
                Vector3 r = right, u = up;
                if (p.rotation != 0f)
                {
                    float a = p.rotation * MathX.Deg2Rad, cos = MathF.Cos(a), sin = MathF.Sin(a);
                    // Turns both axes within the camera plane, keeping them perpendicular and of
                    // unit length. At 90 degrees r becomes up and u becomes -right, a
                    // counterclockwise turn on screen.
                    r = right * cos + up * sin;
                    u = up * cos - right * sin;
                }
                // Half the size each way from the centre makes the quad's side equal to the full
                // size.
                r *= half;
                u *= half;
                Color32 col = c;
                Rlgl.Color4ub(col.r, col.g, col.b, col.a);
                Corner(centre - r - u, 0f, 1f);
                Corner(centre + r - u, 1f, 1f);
                Corner(centre + r + u, 1f, 0f);
                Corner(centre - r + u, 0f, 0f);
            }
            Rlgl.End();
        }
        // The queued quads must go out while this system's texture, shader and blend mode are
        // still set.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        if (!ownTexture) EndShaderMode();
        EndBlendMode();
    }
}
