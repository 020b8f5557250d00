/*
 * Pins down the static quality settings, the choice and projection of cameras, and the pose used
 * for drawing. The quality tests write QualitySettings and read it back, so what they set is
 * shared state that outlives a method until something such as EngineLoop.Reset restores it. The
 * camera tests create GameObjects with a Camera and ask Camera.main or WorldToScreenPoint. The
 * last two compare DrawPose.WorldMatrix with the transform, first without a body and then partway
 * between two physics steps.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.rendering;

public class QualityAndCameraTests : EngineTest
{
    /// <summary>
    /// Levels outside 0 to 3 are clamped: -3 gives the values of level 0, and 9 gives those of
    /// level 3.
    /// </summary>
    [Theory]
    [InlineData(-3, 0, 0, AnisotropicFiltering.Disable, 1, 4)]
    [InlineData(0, 0, 0, AnisotropicFiltering.Disable, 1, 4)]
    [InlineData(1, 1, 0, AnisotropicFiltering.Enable, 0, 4)]
    [InlineData(2, 2, 2, AnisotropicFiltering.Enable, 0, 4)]
    [InlineData(3, 3, 4, AnisotropicFiltering.ForceEnable, 0, 8)]
    [InlineData(9, 3, 4, AnisotropicFiltering.ForceEnable, 0, 8)]
    public void PresetsSetEverythingAtOnce(int asked, int level, int samples, AnisotropicFiltering aniso, int textureLimit,
        int outlineCopies)
    {
        // from the opposite preset, so every value is really set by the one asked for
        QualitySettings.SetQualityLevel(3 - Math.Clamp(asked, 0, 3));
        // Set between the two preset changes, so the last assertion shows that a preset leaves the
        // frame rate alone.
        QualitySettings.targetFrameRate = 30;
        QualitySettings.SetQualityLevel(asked);
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(samples, QualitySettings.antiAliasing);
        Assert.Equal(aniso, QualitySettings.anisotropicFiltering);
        Assert.Equal(textureLimit, QualitySettings.masterTextureLimit);
        Assert.Equal(outlineCopies, QualitySettings.textOutlineCopies);
        Assert.Equal(30, QualitySettings.targetFrameRate);
    }

    /// <summary>
    /// Values between supported counts round down: 3 gives 2, 6 gives 4 and 16 gives 8, while -1
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 2)]
    [InlineData(6, 4)]
    [InlineData(16, 8)]
    public void AntiAliasingTakesTheNextSupportedSampleCountDown(int asked, int expected)
    {
        QualitySettings.antiAliasing = asked;
        Assert.Equal(expected, QualitySettings.antiAliasing);
    }

    [Fact]
    public void ResetRestoresTheDefaults()
    {
        QualitySettings.SetQualityLevel(0);
        // The setter caps the limit, so 7 is stored as 3, which also differs from the 0 that Reset
        // must bring back.
        QualitySettings.masterTextureLimit = 7;
        Assert.Equal(3, QualitySettings.masterTextureLimit);
        EngineLoop.Reset();
        Assert.Equal(QualitySettings.DefaultLevel, QualitySettings.GetQualityLevel());
        Assert.Equal(0, QualitySettings.masterTextureLimit);
    }

    [Fact]
    public void MainPrefersTheTaggedCameraElseTheLowestDepth()
    {
        var far = new GameObject("far").AddComponent<Camera>();
        far.depth = 5f;
        var near = new GameObject("near").AddComponent<Camera>();
        near.depth = -1f;
        Assert.Same(near, Camera.main);
        // The tag outranks the depth: far wins with depth 5 although near has -1.
        far.tag = "MainCamera";
        Assert.Same(far, Camera.main);
        // An inactive object and a disabled camera both drop out of the choice, and with none left
        // the result is null.
        far.gameObject.SetActive(false);
        Assert.Same(near, Camera.main);
        near.enabled = false;
        Assert.Null(Camera.main);
    }

    /// <summary>
    /// An unrotated camera at the origin looks along -Z, so z = -10 has depth 10 and lands on the
    /// screen centre. z = 10 lies behind it and gives depth -10; X and Y are not checked then.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -10f, 640f, 360f, 10f)]
    [InlineData(0f, 0f, 10f, 640f, 360f, -10f)]
    public void WorldToScreenPointPutsWhatIsAheadInTheMiddle(float x, float y, float z, float sx, float sy, float depth)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(depth, p.Z, 3);
        if (depth > 0f)
        {
            Assert.Equal(sx, p.X, 2);
            Assert.Equal(sy, p.Y, 2);
        }
    }

    [Fact]
    public void WorldToScreenPointReachesTheEdgeAtHalfTheFieldOfView()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.fieldOfView = 90f;
        cam.transform.position = new Vector3(3f, 1f, 0f);
        // up and to the right at 45° vertically, i.e. at the top edge; y grows downwards on screen
        var top = cam.WorldToScreenPoint(new Vector3(3f, 1f + 10f, -10f));
        Assert.Equal(0f, top.Y, 2);
        // Half the visible width is half the visible height times the aspect: 10 * tan 45° *
        // aspect at distance 10.
        var right = cam.WorldToScreenPoint(new Vector3(3f + 10f * Screen.aspect, 1f, -10f));
        Assert.Equal(Screen.width, right.X, 1);
        // The field of view is capped at 179 degrees, below the 180 where the tangent of half the
        // angle has no finite value.
        cam.fieldOfView = 500f;
        Assert.Equal(179f, cam.fieldOfView);
    }

    [Fact]
    public void DrawnPoseIsTheTransformWithoutARigidBody()
    {
        var go = new GameObject("prop");
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.transform.rotation = MathX.Euler(0f, 30f, 0f);
        Assert.Equal(go.transform.localToWorldMatrix, DrawPose.WorldMatrix(go.transform));
    }

    [Fact]
    public void ChildrenOfAMovingBodyAreDrawnBetweenItsPhysicsSteps()
    {
        var car = new GameObject("car");
        car.AddComponent<BoxCollider>();
        var body = car.AddComponent<Rigidbody>();
        body.useGravity = false;
        var wheel = new GameObject("wheel");
        wheel.transform.SetParent(car.transform, false);
        // The wheel has no body of its own, so its drawn pose must follow the car's; the offset on
        // X, across the motion, must survive.
        wheel.transform.localPosition = new Vector3(1f, 0f, 0f);
        Frames(2);
        body.velocity = new Vector3(0f, 0f, -10f);
        Frames(5);
        float stepped = wheel.transform.position.Z;
        EngineLoop.Frame(0.01f); // half a physics step: no step runs
        Assert.Equal(stepped, wheel.transform.position.Z, 4);
        // drawn halfway between the last two steps, which lie 0.2 m apart
        var drawn = DrawPose.WorldMatrix(wheel.transform).Translation;
        // The car moves along -Z, so the earlier step lies 0.2 higher in Z and the halfway pose
        // 0.1 higher than the latest one.
        Assert.Equal(stepped + 0.5f * 0.02f * 10f, drawn.Z, 3);
        Assert.Equal(1f, drawn.X, 3);
    }
}
