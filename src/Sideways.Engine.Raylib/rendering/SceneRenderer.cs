/*
 * Render is the entry point for a frame: it chooses between drawing straight to the window and
 * supersampling, then DrawCameras sorts the cameras and runs DrawCamera for each. DrawCamera
 * depends on a fixed order: SetFrameUniforms comes first because the meshes and the sky use the
 * sun and lights it stores, and DrawOpaque comes before DrawBlended because it also collects the
 * blended items. Both mesh passes end in DrawRendererMesh, which picks the shader and draws.
 * Scratch arrays are kept between frames and only grow.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;
using RlTexture = Raylib_cs.Texture2D;

namespace Sideways.Engine.Raylib;

/// <summary>
/// Draws the engine's cameras into the window: per camera the sky, the opaque meshes, the blob
/// shadows, the blended meshes from back to front and the particles. With anti-aliasing on it draws
/// into a larger render texture and scales it down (supersampling; multisampling shows no effect on
/// software GL). Nothing here allocates per frame once meshes and textures are uploaded.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    /// <summary>
    /// Offscreen pixels per window pixel along each axis for each anti-aliasing setting: as many
    /// pixels as samples (2 → twice the pixels), at most 4 (beyond that the cost outgrows the gain).
    /// </summary>
    internal static float SupersampleScale(int antiAliasing) => antiAliasing switch
    {
        <= 0 => 1f,
        2 => MathF.Sqrt(2f),
        _ => 2f,
    };

    /// <summary>
    /// Both lit arrays follow the order of ShaderSources.LightVariants, so one variant index works
    /// for either.
    /// </summary>
    readonly SurfaceShader[] litShaders;
    readonly SurfaceShader[] vertexLitShaders;
    readonly SurfaceShader unlitShader;
    readonly SurfaceShader unlitUntexturedShader;
    readonly Shader softDotShader;
    readonly SkyDome sky;
    readonly RlTexture softPatch;
    /// <summary>
    /// An Id of 0 means no target is allocated. targetWidth and targetHeight are its enlarged size,
    /// not the window's.
    /// </summary>
    RenderTexture2D target;
    int targetWidth, targetHeight;

    Camera[] cameras = new Camera[4];
    /// <summary>
    /// Only the first blendedCount entries count. DrawOpaque fills them and DrawBlended draws and
    /// empties them for the same camera.
    /// </summary>
    DrawItem[] blended = new DrawItem[64];
    int blendedCount;
    // kept as a delegate: sorting with a comparer object makes a new delegate on every call
    static readonly Comparison<DrawItem> farthestFirst = FarthestFirst;

    /// <summary>Meshes drawn last frame (for the bench figures).</summary>
    public int drawCalls { get; private set; }

    public SceneRenderer()
    {
        litShaders = new SurfaceShader[ShaderSources.LightVariants.Length];
        vertexLitShaders = new SurfaceShader[ShaderSources.LightVariants.Length];
        for (int i = 0; i < litShaders.Length; i++)
        {
            int n = ShaderSources.LightVariants[i];
            litShaders[i] = new SurfaceShader($"lit surface ({n} lights)", ShaderSources.SurfaceVertex, ShaderSources.SurfaceFragment(n), n);
            // The vertex stage already adds up the n lights, so the fragment stage is built for 0;
            // otherwise they would be counted twice. The per-pixel variants above do the reverse,
            // with a vertex stage built for 0.
            vertexLitShaders[i] = new SurfaceShader($"vertex-lit surface ({n} lights)", ShaderSources.VertexLitSurfaceVertex(n),
                ShaderSources.SurfaceFragment(0), n);
        }
        unlitShader = new SurfaceShader("unlit surface", ShaderSources.UnlitVertex, ShaderSources.UnlitFragment);
        unlitUntexturedShader = new SurfaceShader("unlit untextured surface", ShaderSources.UnlitUntexturedVertex,
            ShaderSources.UnlitUntexturedFragment);
        softDotShader = LoadShaderFromMemory(ShaderSources.SoftDotVertex, ShaderSources.SoftDotFragment);
        if (!IsShaderValid(softDotShader)) throw new InvalidOperationException("the soft dot shader did not compile (see the log above)");
        sky = new SkyDome();
        softPatch = BuildSoftPatch(64);
    }

    /// <summary>Draws every camera into the current frame of <paramref name="width"/> × <paramref name="height"/> window pixels.</summary>
    public void Render(int width, int height)
    {
        drawCalls = 0;
        if (width <= 0 || height <= 0) return; // minimised: nothing to draw into
        float scale = SupersampleScale(QualitySettings.antiAliasing);
        if (scale <= 1f)
        {
            // Frees the large target as soon as anti-aliasing is off instead of holding its
            // memory.
            ReleaseTarget();
            DrawCameras(width, height);
            return;
        }
        // For a 1280 × 720 window, a setting of 2 gives 1810 × 1018 and a setting of 4 gives 2560
        // × 1440; fractions are cut off.
        int w = (int)(width * scale), h = (int)(height * scale);
        if (w != targetWidth || h != targetHeight)
        {
            ReleaseTarget();
            target = LoadRenderTexture(w, h);
            // At scale 2 the centre of a window pixel falls where four texels meet, so bilinear
            // filtering averages exactly those four.
            SetTextureFilter(target.Texture, TextureFilter.Bilinear);
            targetWidth = w;
            targetHeight = h;
        }
        BeginTextureMode(target);
        DrawCameras(w, h);
        EndTextureMode();
        // OpenGL stores a render texture with its bottom row first; the negative source height
        // turns the picture upright.
        DrawTexturePro(target.Texture, new Rectangle(0, 0, w, -h), new Rectangle(0, 0, width, height), Vector2.Zero, 0f,
            Raylib_cs.Color.White);
    }

    void DrawCameras(int width, int height)
    {
        int n = CollectCameras();
        if (n == 0)
        {
            // Without a camera nothing else would overwrite what the buffer held before.
            ClearBackground(Raylib_cs.Color.Black);
            return;
        }
        for (int i = 0; i < n; i++)
        {
            var cam = cameras[i];
            var area = PixelArea(cam.rect, width, height);
            // Skips rectangles that are empty, inverted or outside the picture, which also keeps a
            // zero height out of the aspect ratio in DrawCamera.
            if (area.Width <= 0 || area.Height <= 0) continue;
            bool whole = area.X == 0 && area.Y == 0 && area.Width == width && area.Height == height;
            Camera.current = cam;
            // Clearing ignores the viewport but obeys the scissor, so without this a partial
            // camera would wipe the whole picture.
            if (!whole) BeginScissorMode((int)area.X, (int)area.Y, (int)area.Width, (int)area.Height);
            // ClearBackground resets colour and depth. Any other flag clears neither, so the
            // camera draws over the earlier ones and is tested against their depth.
            switch (cam.clearFlags)
            {
                case CameraClearFlags.Skybox:
                    ClearBackground(Convert.ToRaylib(RenderSettings.skyHorizonColor));
                    break;
                case CameraClearFlags.SolidColor:
                    ClearBackground(Convert.ToRaylib(cam.backgroundColor));
                    break;
            }
            // A default picture size tells DrawCamera that the area is the whole picture and the
            // viewport can stay as it is.
            DrawCamera(cam, area, whole ? default : new Vector2(width, height));
            if (!whole) EndScissorMode();
        }
        Camera.current = null;
        // Drops the references so removed cameras are not kept alive until the next frame.
        Array.Clear(cameras, 0, n);
    }

    int CollectCameras()
    {
        var list = Camera.active;
        if (cameras.Length < list.Count) cameras = new Camera[list.Count * 2];
        int n = 0;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            // Insertion sort by ascending depth, so a camera with a higher depth draws later and
            // ends up on top. The strict comparison keeps cameras of equal depth in list order.
            int j = n++;
            while (j > 0 && cameras[j - 1].depth > c.depth)
            {
                cameras[j] = cameras[j - 1];
                j--;
            }
            cameras[j] = c;
        }
        return n;
    }

    /// <summary>A camera's normalised rectangle (origin top left) in whole pixels of a picture.</summary>
    internal static Rectangle PixelArea(Sideways.Engine.Rect rect, int width, int height)
    {
        // Rounds the edges, not the sizes, so neighbouring rectangles share an edge without gap or
        // overlap. At width 1281 two halves meet at 640.5, rounded to 640, and become 640 and 641
        // pixels wide. Clamping cuts off what lies outside the picture.
        int x0 = (int)MathF.Round(Mathf.Clamp01(rect.xMin) * width), x1 = (int)MathF.Round(Mathf.Clamp01(rect.xMax) * width);
        int y0 = (int)MathF.Round(Mathf.Clamp01(rect.yMin) * height), y1 = (int)MathF.Round(Mathf.Clamp01(rect.yMax) * height);
        return new Rectangle(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Draws one camera into <paramref name="area"/>; <paramref name="picture"/> is the whole picture's size when the area is only part of it.</summary>
    void DrawCamera(Camera cam, Rectangle area, Vector2 picture)
    {
        var world = DrawPose.WorldMatrix(cam.transform);
        var eye = world.Translation;
        var forward = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, world));
        var up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, world));
        // Used only to get the camera axes for the particles; the meshes are drawn with the
        // matrices BeginMode3D sets up.
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);

        // Has to come before BeginMode3D, which builds its projection from these planes.
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        BeginMode3D(new Camera3D(eye, eye + forward, up, cam.fieldOfView, CameraProjection.Perspective));
        bool part = picture != default;
        // In a picture 720 high, an area at the top with height 360 gets viewport y = 720 - 0 -
        // 360 = 360, the upper half counted from the bottom.
        if (part)
        {
            // GL counts viewport rows from the bottom; the projection takes the area's own shape
            Rlgl.Viewport((int)area.X, (int)(picture.Y - area.Y - area.Height), (int)area.Width, (int)area.Height);
            // BeginMode3D took the aspect ratio of the whole picture, which would stretch a
            // partial view, so its projection is replaced. The mode then goes back to ModelView
            // for the drawing that follows; EndMode3D restores the earlier projection.
            Rlgl.MatrixMode(MatrixMode.Projection);
            Rlgl.LoadIdentity();
            Rlgl.MultMatrixf(Raymath.MatrixPerspective(cam.fieldOfView * MathX.Deg2Rad, area.Width / area.Height,
                cam.nearClipPlane, cam.farClipPlane));
            Rlgl.MatrixMode(MatrixMode.ModelView);
        }
        SetFrameUniforms(eye);
        DrawOpaque(eye);
        // after the opaque objects, so only the pixels they left uncovered pay for the sky
        if (cam.clearFlags == CameraClearFlags.Skybox) sky.Draw(eye, sunDirection, sunColor);
        // the driver's threads fill the opaque picture while the rest is prepared (see GlSubmit)
        GlSubmit.Now();
        // Shadows come after the opaque meshes so they can darken the ground, and before the
        // blended ones so those are drawn over them.
        if (QualitySettings.blobShadows) DrawBlobShadows();
        DrawBlended(eye, forward);
        GlSubmit.Now();
        DrawParticles(view, eye);
        EndMode3D();
        // A later camera that covers the whole picture sets no viewport itself and relies on this
        // one.
        if (part) Rlgl.Viewport(0, 0, (int)picture.X, (int)picture.Y);
    }

    void DrawOpaque(Vector3 eye)
    {
        blendedCount = 0;
        var list = MeshRenderer.active;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            var material = r.sharedMaterial;
            var mesh = r.mesh;
            if (mesh == null) continue;
            // Blended meshes wait until everything opaque has been drawn. A missing material
            // counts as opaque, and those meshes are drawn at once in list order, with the depth
            // buffer sorting out which is in front.
            if (material != null && material.isBlended)
            {
                // The matrix is stored with the item so that it is drawn in the same pose it was
                // sorted by.
                var world = DrawPose.WorldMatrix(r.transform);
                if (blendedCount == blended.Length) Array.Resize(ref blended, blended.Length * 2);
                blended[blendedCount++] = new DrawItem
                {
                    renderer = r,
                    world = world,
                    distance = Vector3.DistanceSquared(world.Translation, eye),
                    order = r.sortingOrder,
                };
                continue;
            }
            DrawRendererMesh(mesh, material, DrawPose.WorldMatrix(r.transform));
        }
    }

    void DrawBlended(Vector3 eye, Vector3 forward)
    {
        if (blendedCount == 0) return;
        blended.AsSpan(0, blendedCount).Sort(farthestFirst);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < blendedCount; i++)
        {
            ref var item = ref blended[i];
            // DrawOpaque collects only renderers with a material, hence the null-forgiving
            // operator.
            var material = item.renderer.sharedMaterial!;
            var mesh = item.renderer.mesh;
            if (mesh == null) continue;
            BeginBlendMode(material.shader == ShaderKind.Additive ? BlendMode.Additive : BlendMode.Alpha);
            DrawRendererMesh(mesh, material, item.world);
            EndBlendMode();
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        // Releases the renderers held by the used entries; the grown array itself is kept.
        Array.Clear(blended, 0, blendedCount);
        blendedCount = 0;
    }

    void DrawRendererMesh(Sideways.Engine.Mesh mesh, Sideways.Engine.Material? material, in Matrix4x4 world)
    {
        // A mesh without GPU data is skipped and does not count as a draw call.
        var gpu = GpuMesh.Get(mesh);
        if (gpu == null) return;
        // These defaults serve a missing material: white, lit, one-sided. In uv, x and y scale the
        // texture coordinates and z and w shift them.
        Vector4 color = Vector4.One, uv = new(1f, 1f, 0f, 0f);
        Vector3 glow = Vector3.Zero;
        bool lit = true, twoSided = false;
        var texture = Sideways.Engine.Texture2D.whiteTexture;
        if (material != null)
        {
            color = Convert.Rgba(material.GetColor(Sideways.Engine.Material.ColorProperty)) *
                    Convert.Rgba(material.GetColor(Sideways.Engine.Material.TintColorProperty));
            glow = Convert.Rgb(material.GetColor(Sideways.Engine.Material.EmissionColorProperty));
            // Every other kind, additive included, ignores the lights.
            lit = material.shader is ShaderKind.Lit or ShaderKind.Transparent;
            twoSided = material.doubleSided;
            uv = new Vector4(material.mainTextureScale, material.mainTextureOffset.X, material.mainTextureOffset.Y);
            if (material.mainTexture != null) texture = material.mainTexture;
        }
        // An unlit mesh with the shared white texture, also the fallback when no texture is set,
        // gets the shader that samples nothing, since white would not change its colour.
        var shader = lit ? LitShaderFor(gpu, world)
            : texture == Sideways.Engine.Texture2D.whiteTexture ? unlitUntexturedShader : unlitShader;
        // Shaders are shared between meshes, so colour, uv and texture must be set again before
        // each draw, or the mesh would take those of the previous one.
        shader.SetObject(color, glow, lit, uv);
        unsafe { shader.material.Maps[(int)MaterialMapIndex.Albedo].Texture = GpuTexture.Get(texture); }
        if (twoSided) Rlgl.DisableBackfaceCulling();
        DrawMesh(gpu.mesh, shader.material, Convert.ToRaylib(world));
        // Other draws count on culling being on, so it is restored right after this mesh.
        if (twoSided) Rlgl.EnableBackfaceCulling();
        drawCalls++;
    }

    struct DrawItem
    {
        public MeshRenderer renderer;
        public Matrix4x4 world;
        public float distance;
        public int order;
    }

    /// <summary>
    /// Sorts by lower render queue, then greater distance, then lower sorting order. Items of queue
    /// 1 at squared distances 4 and 25 and one of queue 2 at 100 are drawn as 25, 4, 100. The last
    /// key matters for equal distances, because the span sort does not keep the original order.
    /// </summary>
    static int FarthestFirst(DrawItem a, DrawItem b)
    {
        int byQueue = a.renderer.sharedMaterial!.renderQueue.CompareTo(b.renderer.sharedMaterial!.renderQueue);
        if (byQueue != 0) return byQueue;
        int byDistance = b.distance.CompareTo(a.distance);
        return byDistance != 0 ? byDistance : a.order.CompareTo(b.order);
    }

    /// <summary>A rounded rectangle, opaque in the middle and fading over its outer half: the shape of a shadow under a car.</summary>
    static unsafe RlTexture BuildSoftPatch(int size)
    {
        // GenImageColor makes an image of four 8-bit channels per pixel, which is what allows its
        // data to be read as Color below.
        var image = GenImageColor(size, size, new Raylib_cs.Color(255, 255, 255, 0));
        var px = (Raylib_cs.Color*)image.Data;
        const float Core = 0.6f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance of the pixel's centre from the middle on each axis, 0 at the middle and
                // almost 1 at the border. At size 64 the first column gives 0.984.
                float dx = MathF.Abs((x + 0.5f) / size * 2f - 1f), dy = MathF.Abs((y + 0.5f) / size * 2f - 1f);
                // How far the pixel lies outside the solid core. Combining both axes by Pythagoras
                // rounds the corners, where the distance soon exceeds the fade width and the alpha
                // is clamped to 0.
                float ox = MathF.Max(dx - Core, 0f), oy = MathF.Max(dy - Core, 0f);
                float a = Mathf.Clamp01(1f - MathF.Sqrt(ox * ox + oy * oy) / (1f - Core));
                // Smoothstep: flattens the fade at both ends so no edge shows. A value of 0.25
                // becomes 0.156, 0.5 stays 0.5.
                a = a * a * (3f - 2f * a);
                px[y * size + x] = new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f));
            }
        var t = LoadTextureFromImage(image);
        // The texture now has its own copy on the GPU, so the pixels in main memory can go.
        UnloadImage(image);
        SetTextureFilter(t, TextureFilter.Bilinear);
        return t;
    }

    void ReleaseTarget()
    {
        // The check allows calls with no target allocated, which happens each frame while
        // anti-aliasing is off.
        if (target.Id != 0) UnloadRenderTexture(target);
        target = default;
        // A size of zero never matches a wanted one, so the next supersampled frame allocates a
        // new target.
        targetWidth = targetHeight = 0;
    }

    /// <summary>
    /// The unload calls go to the graphics driver, so this has to run while the window and its
    /// OpenGL context still exist.
    /// </summary>
    public void Dispose()
    {
        ReleaseTarget();
        sky.Dispose();
        UnloadTexture(softPatch);
        foreach (var shader in litShaders) shader.Dispose();
        foreach (var shader in vertexLitShaders) shader.Dispose();
        unlitShader.Dispose();
        unlitUntexturedShader.Dispose();
        UnloadShader(softDotShader);
        GpuResources.ReleaseAll();
    }
}
