/*
 * Draws the render-test scene in the real window and judges it by saved screenshots, the error log
 * and the engine's GPU-side records. The test runner makes a new instance for each test case, so
 * the constructor loads the scene afresh and Dispose puts shared state back. A typical test
 * changes the scene, calls Frames so that the change is drawn, saves a picture with Shot and
 * measures a block of it with Average or Spread. Block positions are pixels of the 1280 × 720
 * window that WindowFixture opens, so they depend on that size and on the scene's camera.
 */
using Raylib_cs;
using Sideways.Engine;
using Sideways.Engine.Raylib;
using EngineColor = Sideways.Engine.Color;

namespace Sideways.Render.Tests;

/// <summary>
/// Belonging to the "window" collection supplies the open window and keeps these tests from running
/// alongside others that use the same static engine state.
/// </summary>
[Collection("window")]
public sealed class RenderTestSceneWindowTests : IDisposable
{
    /// <summary>
    /// Gathers this instance's log messages, so a test that expects no errors is not upset by those
    /// of an earlier one.
    /// </summary>
    readonly MemoryLogSink log = new();
    /// <summary>
    /// The random part keeps runs apart. The folder comes into being with the first saved
    /// screenshot, so Dispose has to check that it exists.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "sideways-render-" + Guid.NewGuid().ToString("N"));

    public RenderTestSceneWindowTests(WindowFixture _)
    {
        // Engine state is static and outlives a test, so it is reset before anything is
        // registered. The sink goes in before the scene is loaded so that errors from building it
        // are caught too.
        EngineLoop.Reset();
        Debug.AddSink(log);
        SceneManager.Register(RenderTestScene.SceneName, 0, RenderTestScene.Build);
        SceneManager.LoadScene(RenderTestScene.SceneName);
        Frames(5);
    }

    public void Dispose()
    {
        Debug.RemoveSink(log);
        // The quality level is static as well: left alone, the level picked by one test would
        // carry over to the next.
        QualitySettings.SetQualityLevel(QualitySettings.DefaultLevel);
        if (Directory.Exists(folder)) Directory.Delete(folder, true);
    }

    static void Frames(int n)
    {
        // RunFrame returns false once the window has closed; failing at once gives a clearer
        // message than a later colour check would.
        for (int i = 0; i < n; i++) Assert.True(RaylibHost.RunFrame(), "the window closed");
    }

    /// <summary>Average colour of a block of a saved screenshot (x, y from the top left).</summary>
    static unsafe EngineColor Average(string png, int x, int y, int w, int h)
    {
        // The pixels live in native memory that the garbage collector does not free, hence the
        // unload in the finally block.
        var image = Raylib.LoadImage(png);
        Assert.True(image.Width > 0, $"could not read {png}");
        try
        {
            float r = 0, g = 0, b = 0;
            for (int j = y; j < y + h; j++)
                for (int i = x; i < x + w; i++)
                {
                    var c = Raylib.GetImageColor(image, i, j);
                    r += c.R; g += c.G; b += c.B;
                }
            // Channels run from 0 to 255, so dividing by pixels × 255 gives a mean from 0 to 1. A
            // 160 × 60 block has 9,600 pixels and n = 2,448,000; if each red is 51, the sum
            // 489,600 gives 0.2.
            float n = w * h * 255f;
            return new EngineColor(r / n, g / n, b / n);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    string Shot(string name)
    {
        // No test creates "nested" beforehand, so the first shot also checks that saving a
        // screenshot makes the missing folders.
        var path = Path.Combine(folder, "nested", name + ".png");
        Assert.True(RaylibHost.SaveScreenshot(path));
        Assert.True(File.Exists(path));
        return path;
    }

    /// <summary>
    /// Checks three blocks by the relation between their channels rather than by exact colours,
    /// since the shading may differ between levels: blue well above red for the sky, channels close
    /// together for the ground, red alone for the car.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void SkyGroundAndCarShowAtEveryQualityLevel(int level)
    {
        QualitySettings.SetQualityLevel(level);
        Frames(3);
        var png = Shot("level" + level);

        var sky = Average(png, 560, 20, 160, 60);
        Assert.True(sky.b > sky.r + 0.1f && sky.b > 0.6f, $"sky should be light blue, is {sky}");

        var ground = Average(png, 900, 560, 300, 60);
        Assert.True(MathF.Abs(ground.r - ground.g) < 0.12f && MathF.Abs(ground.g - ground.b) < 0.15f, $"ground should be grey, is {ground}");
        // Equal channels would also fit pure black or blown-out white, so the brightness is
        // bounded too.
        Assert.InRange(ground.grayscale, 0.2f, 0.85f);

        var car = Average(png, 560, 330, 60, 60);
        Assert.True(car.r > 0.5f && car.g < 0.3f && car.b < 0.3f, $"the car should be red, is {car}");

        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Compares the same block with and without the smoke object, so whatever lies behind it
    /// cancels out and the difference is the smoke's own.
    /// </summary>
    [Fact]
    public void TheSmokeBrightensTheViewBehindIt()
    {
        var png = Shot("smoke");
        GameObject.Find("Smoke")!.SetActive(false);
        Frames(2);
        var bare = Shot("no-smoke");
        var with = Average(png, 760, 230, 100, 80);
        var without = Average(bare, 760, 230, 100, 80);
        Assert.True(with.grayscale > without.grayscale + 0.05f, $"{with} should be lighter than {without}");
    }

    /// <summary>
    /// Switches off just the shadow component, so the car stays in both pictures and the darker
    /// ground can be put down to the shadow.
    /// </summary>
    [Fact]
    public void TheBlobShadowDarkensTheGroundBesideTheCar()
    {
        var png = Shot("with-shadow");
        var shadow = GameObject.Find("Car")!.GetComponent<BlobShadow>()!;
        shadow.enabled = false;
        Frames(2);
        var bare = Shot("without-shadow");
        // just in front of the car's front-left corner, on the ground
        var with = Average(png, 600, 460, 30, 10);
        var without = Average(bare, 600, 460, 30, 10);
        Assert.True(with.grayscale < without.grayscale - 0.03f, $"{with} should be darker than {without}");
    }

    /// <summary>
    /// The inset camera looks straight up from a height of 50 and clears to magenta, a colour
    /// easily told from the sky, ground and car. Its clear must stay within its own rectangle.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void ASecondCameraDrawsOnlyIntoItsRectangle(int level)
    {
        QualitySettings.SetQualityLevel(level);
        var inset = new GameObject("Inset camera").AddComponent<Camera>();
        inset.depth = 1f;
        // The rectangle is in fractions of the window with y running down: x from 0.75 × 1280 =
        // 960 and y from 0.75 × 720 = 540, up to the right and bottom edges.
        inset.rect = new Rect(0.75f, 0.75f, 0.25f, 0.25f); // bottom-right corner
        inset.clearFlags = CameraClearFlags.SolidColor;
        inset.backgroundColor = new EngineColor(1f, 0f, 1f);
        inset.transform.position = new System.Numerics.Vector3(0f, 50f, 0f);
        inset.transform.rotation = MathX.LookRotation(System.Numerics.Vector3.UnitY, System.Numerics.Vector3.UnitZ);
        Frames(2);
        var png = Shot("inset" + level);

        var corner = Average(png, 1100, 600, 100, 60);
        Assert.True(corner.r > 0.9f && corner.g < 0.1f && corner.b > 0.9f, $"the inset should be magenta, is {corner}");
        // This block ends at x = 940, 20 pixels short of the inset. Magenta has no green, so a
        // clear that spilled over the window would fail here.
        var beside = Average(png, 900, 600, 40, 40);
        Assert.True(beside.g > 0.2f, $"the main view beside the inset should show the ground, is {beside}");
        var car = Average(png, 560, 330, 60, 60);
        Assert.True(car.r > 0.5f && car.g < 0.3f, $"the main camera still shows the car, is {car}");
    }

    /// <summary>
    /// Photographs a grey board with the lamp on and then off. Testing the difference cancels the
    /// scene's other light, which falls on both pictures.
    /// </summary>
    [Theory]
    [InlineData(0)] // lights worked out per vertex
    [InlineData(1)]
    [InlineData(2)] // per pixel
    public void APointLightReddensTheBoardInFrontOfItAtEveryQualityLevel(int level)
    {
        QualitySettings.SetQualityLevel(level);
        var camera = Camera.main!.transform;
        // The 16 × 16 segments matter at level 0: lights worked out per vertex need vertices near
        // the middle of the board, here 2 / 16 = 0.125 apart, to show a nearby lamp.
        var board = Primitives.CreateObject("Board", Primitives.Plane(2f, 2f, 16, 16),
            new Sideways.Engine.Material(ShaderKind.Lit) { color = new EngineColor(0.5f, 0.5f, 0.5f), doubleSided = true });
        board.transform.position = camera.position + camera.forward * 3f;
        // The plane's normal is +Y, so this rotation turns its face towards the camera. The other
        // boards in these tests are placed the same way.
        board.transform.rotation = MathX.FromToRotation(System.Numerics.Vector3.UnitY, -camera.forward);
        var lamp = new GameObject("Red lamp").AddComponent<Light>();
        // The lamp hangs 0.5 in front of the board, on the camera's side and well within its range
        // of 3.
        lamp.transform.position = camera.position + camera.forward * 2.5f;
        lamp.color = new EngineColor(1f, 0f, 0f);
        lamp.intensity = 2f;
        lamp.range = 3f;
        Frames(2);
        var lit = Average(Shot("red-lamp" + level), 600, 320, 80, 80);
        lamp.enabled = false;
        Frames(2);
        var dark = Average(Shot("no-lamp" + level), 600, 320, 80, 80);

        Assert.True(lit.r > dark.r + 0.2f, $"the lamp should redden the board: {lit} against {dark}");
        Assert.True(MathF.Abs(lit.g - dark.g) < 0.05f, $"a red lamp adds no green: {lit} against {dark}");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Takes the GPU object, its vertex array id and the counters before ten frames and compares
    /// them afterwards. The growing version proves that the mesh did change meanwhile; without that
    /// check, unchanged counters would prove nothing.
    /// </summary>
    [Fact]
    public void TheDynamicMeshIsRewrittenInPlaceAndNothingIsUploadedAgain()
    {
        var quads = Sideways.Engine.Object.FindObjectOfType<RenderTestQuads>()!.quads;
        var gpu = GpuMesh.Get(quads)!;
        uint vao = gpu.mesh.VaoId;
        int meshes = GpuResources.meshCount, version = quads.version;
        long uploads = GpuMesh.uploadCount;
        Frames(10);
        Assert.True(quads.version > version);
        Assert.Equal(uploads, GpuMesh.uploadCount);     // neither it nor the box and ground that never change
        Assert.Same(gpu, GpuMesh.Get(quads));
        Assert.Equal(vao, gpu.mesh.VaoId);
        Assert.Equal(meshes, GpuResources.meshCount);
    }

    // the dynamic mesh has been rewritten in place for frames; breaking it must still be noticed
    [Theory]
    [InlineData("colours for fewer vertices", "10 colors for 16384 vertices")]
    [InlineData("fewer vertices, same triangles", "outside its 100 vertices")]
    public void ARewrittenMeshThatNoLongerFitsIsLoggedAndNotDrawn(string fault, string expected)
    {
        var writer = Sideways.Engine.Object.FindObjectOfType<RenderTestQuads>()!;
        // The writer is stopped first, as it would otherwise overwrite the damaged arrays with
        // good ones.
        writer.enabled = false;
        var quads = writer.quads;
        // Makes sure the mesh is on the GPU before it is broken, so the null further down is
        // caused by the fault.
        Assert.NotNull(GpuMesh.Get(quads));
        if (fault == "colours for fewer vertices")
            quads.colors = new EngineColor[10];
        else
        {
            // All three arrays shrink together, so their lengths agree and the triangles are the
            // sole misfit: they still refer to vertices beyond the first 100.
            quads.vertices = new System.Numerics.Vector3[100];
            quads.normals = new System.Numerics.Vector3[100];
            quads.colors = new EngineColor[100];
        }
        Frames(1);

        Assert.Null(GpuMesh.Get(quads));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.StartsWith("Not drawn") && m.Contains(expected));
    }

    /// <summary>
    /// Fills an empty mesh that is already in the scene and measures the frame that uploads it. The
    /// arrays are prepared and three frames drawn beforehand, to keep that work out of the count.
    /// </summary>
    [Fact]
    public void AMeshThatGetsItsFirstVerticesMidRunIsUploadedWithoutAllocating()
    {
        // like skid marks: on screen from the start, empty until the first slide
        var camera = Camera.main!.transform;
        var mesh = new Sideways.Engine.Mesh { name = "late" };
        mesh.MarkDynamic();
        var board = Primitives.CreateObject("Board", mesh, new Sideways.Engine.Material(ShaderKind.Unlit) { doubleSided = true });
        board.transform.position = camera.position + camera.forward * 2f;
        board.transform.rotation = MathX.FromToRotation(System.Numerics.Vector3.UnitY, -camera.forward);
        var shape = Primitives.Plane(1f, 1f, 2, 2);
        var colors = new EngineColor[shape.vertexCount];
        Array.Fill(colors, new EngineColor(1f, 0f, 1f));
        var vertices = shape.vertices;
        var triangles = shape.triangles;
        Frames(3);

        long before = GC.GetAllocatedBytesForCurrentThread();
        mesh.vertices = vertices;
        mesh.colors = colors;
        mesh.triangles = triangles;
        Frames(1);
        // Read before the screenshot is taken, because saving and naming a picture allocates.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        var shown = Average(Shot("late"), 620, 340, 40, 40);
        Assert.True(shown.r > 0.9f && shown.g < 0.1f && shown.b > 0.9f, $"the vertex colours should show magenta, saw {shown}");
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// A limit of n halves the width n times: with 2, a texture 512 wide is uploaded 128 wide. The
    /// GPU texture is looked up again after the change, as it may have been replaced.
    /// </summary>
    [Fact]
    public void TheTextureLimitHalvesWhatIsUploadedWhileTheGameRuns()
    {
        var ground = GameObject.Find("Ground")!.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture!;
        QualitySettings.masterTextureLimit = 0;
        Frames(1);
        Assert.Equal(ground.width, GpuTexture.Get(ground).Width);
        QualitySettings.masterTextureLimit = 2;
        Frames(1);
        Assert.Equal(ground.width / 4, GpuTexture.Get(ground).Width);
    }

    /// <summary>Darkest and brightest pixel (by their mean of red, green and blue) of a block of a saved screenshot.</summary>
    static (float darkest, float brightest) Spread(string png, int x, int y, int w, int h)
    {
        var image = Raylib.LoadImage(png);
        Assert.True(image.Width > 0, $"could not read {png}");
        try
        {
            // Starting from the opposite ends lets the first pixel set both values. A block of no
            // pixels would return (1, 0).
            float lo = 1f, hi = 0f;
            for (int j = y; j < y + h; j++)
                for (int i = x; i < x + w; i++)
                {
                    var c = Raylib.GetImageColor(image, i, j);
                    // For example, pure magenta (255, 0, 255) gives 510 / 765 = 0.67.
                    float v = (c.R + c.G + c.B) / (3f * 255f);
                    lo = MathF.Min(lo, v);
                    hi = MathF.Max(hi, v);
                }
            return (lo, hi);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // one-texel stripes shrunk a dozen times over: a mipmapped filter shows an even grey, sampling
    // the full-size picture shows black and white pixels
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void FineStripesFarAwayBlendToGreyAtEveryLevel(int level)
    {
        QualitySettings.SetQualityLevel(level);
        var camera = Camera.main!.transform;
        var stripes = new Sideways.Engine.Texture2D(64, 64) { anisoLevel = 8 };
        // Columns alternate between black and white, so averaging two neighbours already gives an
        // even grey.
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
                stripes.SetPixel(x, y, (x & 1) == 0 ? EngineColor.black : EngineColor.white);
        stripes.Apply();
        var board = Primitives.CreateObject("Board", Primitives.Plane(1f, 1f), new Sideways.Engine.Material(ShaderKind.Unlit)
        {
            mainTexture = stripes,
            mainTextureScale = new System.Numerics.Vector2(48f, 48f),
            doubleSided = true,
        });
        board.transform.position = camera.position + camera.forward * 2f;
        board.transform.rotation = MathX.FromToRotation(System.Numerics.Vector3.UnitY, -camera.forward);
        Frames(2);

        // Single pixels are judged here, because the average of unblended black and white stripes
        // would be grey as well.
        var (darkest, brightest) = Spread(Shot("stripes" + level), 620, 340, 40, 40);
        Assert.True(darkest > 0.3f && brightest < 0.7f, $"the stripes should blend to grey, pixels range {darkest:F2} … {brightest:F2}");
    }

    /// <summary>
    /// Redraws a texture that is already in use and expects the new colour on screen under the same
    /// GPU id, so its pixels must have been replaced in place.
    /// </summary>
    [Fact]
    public void ARedrawnTextureShowsItsNewPixelsWithoutANewUpload()
    {
        var camera = Camera.main!.transform;
        var picture = new Sideways.Engine.Texture2D(8, 8, false) { filterMode = FilterMode.Point };
        picture.Fill(EngineColor.green);
        picture.Apply();
        var board = Primitives.CreateObject("Board", Primitives.Plane(1f, 1f),
            new Sideways.Engine.Material(ShaderKind.Unlit) { mainTexture = picture, doubleSided = true });
        board.transform.position = camera.position + camera.forward * 2f;
        board.transform.rotation = MathX.FromToRotation(System.Numerics.Vector3.UnitY, -camera.forward);
        Frames(2);
        var before = Average(Shot("green"), 620, 340, 40, 40);
        uint id = GpuTexture.Get(picture).Id;

        picture.Fill(EngineColor.blue);
        picture.Apply();
        Frames(2);
        var after = Average(Shot("blue"), 620, 340, 40, 40);

        Assert.True(before.g > 0.8f && before.b < 0.2f, $"first green, is {before}");
        Assert.True(after.b > 0.8f && after.g < 0.2f, $"then blue, is {after}");
        Assert.Equal(id, GpuTexture.Get(picture).Id);
    }

    /// <summary>
    /// The mesh has (segments + 1)² vertices: 25 for 4, and 265² = 70,225 for 264, which is past
    /// the 65,536 that a 16-bit index can tell apart. Both sizes must show up and follow a change
    /// of vertices.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(264)] // 70,225 vertices: beyond 16-bit indices, drawn from an unindexed copy
    public void BoardsOfAnySizeAreDrawnAndFollowTheirChanges(int segments)
    {
        var camera = Camera.main!.transform;
        var mesh = Primitives.Plane(1f, 1f, segments, segments);
        mesh.MarkDynamic();
        var board = Primitives.CreateObject("Board", mesh,
            new Sideways.Engine.Material(ShaderKind.Unlit) { color = new EngineColor(1f, 0f, 1f), doubleSided = true });
        board.transform.position = camera.position + camera.forward * 2f;
        board.transform.rotation = MathX.FromToRotation(System.Numerics.Vector3.UnitY, -camera.forward);
        Frames(2);
        var shown = Average(Shot("board" + segments), 620, 340, 40, 40);

        // shrink it to a sliver: the new vertex positions must reach the screen
        var squeezed = (System.Numerics.Vector3[])mesh.vertices.Clone();
        // The board shrinks from 1 wide to 0.01 about its middle. The sliver still crosses the
        // measured block but fills too little of it for the average to stay magenta.
        for (int i = 0; i < squeezed.Length; i++) squeezed[i].X *= 0.01f;
        mesh.vertices = squeezed;
        Frames(2);
        var gone = Average(Shot("squeezed" + segments), 620, 340, 40, 40);

        Assert.True(shown.r > 0.9f && shown.g < 0.1f && shown.b > 0.9f, $"magenta board expected, saw {shown}");
        Assert.False(gone.r > 0.9f && gone.g < 0.1f && gone.b > 0.9f, $"the squeezed board still covers the middle: {gone}");
        Assert.Empty(log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Thirty frames warm up caches and one-time work, then sixty are measured. The difference is
    /// worked out before Assert.Equal is entered, so the assertion itself is not counted.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(3)]
    public void SteadyFramesAllocateNothing(int level)
    {
        QualitySettings.SetQualityLevel(level);
        Frames(30);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(60);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// Three vertices allow indices 0 to 2, so 5 is out of range. Five frames are drawn to show
    /// that the message is not repeated with each one.
    /// </summary>
    [Fact]
    public void ABrokenMeshIsLoggedOnceAndSkipped()
    {
        var broken = new Sideways.Engine.Mesh
        {
            name = "broken",
            vertices = new System.Numerics.Vector3[3],
            triangles = new[] { 0, 1, 5 },
        };
        Primitives.CreateObject("Broken", broken, new Sideways.Engine.Material());
        Frames(5);
        Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("index 5"));
    }
}
