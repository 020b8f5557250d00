/*
 * Drives CameraFollow through whole engine frames and checks where the camera ends up, which way
 * it looks and what it saves. The constructor builds the car, its viewpoints and the camera but
 * runs no frame with them, so a test can still change settings before its first Frames call starts
 * the camera. Glide then forces the car's motion while the smoothed camera catches up. That is why
 * most checks follow hundreds of frames, while a few look early on purpose to see the movement
 * under way.
 */
using System.Numerics;
using Sideways.Engine;
using static Sideways.Game.CameraFollow;

namespace Sideways.Game.Tests;

/// <summary>
/// A car body gliding without gravity over open ground (so its speed and slide angle are set by the
/// test), its two fixed viewpoints, and the scene camera with the chase camera on it.
/// </summary>
public sealed class CameraFollowTests : GameTest
{
    readonly GameObject car;
    readonly Rigidbody body;
    readonly CameraFollow follow;
    readonly Camera camera;

    public CameraFollowTests()
    {
        car = new GameObject("Car") { tag = Tags.Car };
        car.transform.position = new Vector3(0f, 0.5f, 0f);
        var box = car.AddComponent<BoxCollider>();
        box.size = new Vector3(1.8f, 1.2f, 4.2f);
        body = car.AddComponent<Rigidbody>();
        body.useGravity = false;
        // Name and tag are the same for each viewpoint: the tests find it by name through Find and
        // recognise the camera's parent by tag.
        _ = new GameObject(FixedCameraInFrontTag, car.transform) { tag = FixedCameraInFrontTag }.transform.localPosition = new Vector3(0f, 0.4f, -2.2f);
        _ = new GameObject(FixedCameraOnCarTag, car.transform) { tag = FixedCameraOnCarTag }.transform.localPosition = new Vector3(0f, 1.1f, -0.6f);

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        camera = cameraObject.AddComponent<Camera>();
        follow = cameraObject.AddComponent<CameraFollow>();
    }

    /// <summary>
    /// Chase distance is measured from this point, not from the car's own position.
    /// </summary>
    Vector3 LookPoint => car.transform.position + follow.lookPos;

    /// <summary>
    /// Sets the velocity again before every frame, so that contacts or damping cannot alter it for
    /// long, and clears the spin so that the heading holds. At 0.02 s a frame, 50 frames are one
    /// second.
    /// </summary>
    void Glide(Vector3 velocity, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            body.velocity = velocity;
            body.angularVelocity = Vector3.Zero;
            EngineLoop.Frame(0.02f);
        }
    }

    /// <summary>
    /// Drops the height first, so the camera's downward pitch does not count as a heading error.
    /// </summary>
    static float FlatAngle(Vector3 a, Vector3 b) => MathX.Angle(a with { Y = 0f }, b with { Y = 0f });

    [Fact]
    public void The_first_level_starts_behind_the_car_at_seven_in_the_default_mode()
    {
        Frames(1);
        Assert.True(follow.started);
        Assert.Same(car, follow.target);
        Assert.Equal(CameraMode.Default, follow.cameraMode);
        // The fallback of -1 tells a stored 0 from a missing key, so this proves that the default
        // mode was written.
        Assert.Equal(0, SettingsStore.GetInt(CameraModeKey, -1));
        Assert.Equal(BaseFov, camera.fieldOfView, 1);

        Glide(Vector3.Zero, 400);
        Assert.Equal(DefaultDistance, Vector3.Distance(camera.transform.position, LookPoint), 2);
        // behind the nose (forward is −z), looking down a little
        Assert.True(camera.transform.position.Z > car.transform.position.Z + 6f);
        // ToEuler gives the downward pitch as an angle just under 360, for example 350 for 10
        // degrees down. Subtracting 360 makes it the small negative number to compare.
        Assert.Equal(-follow.angle.X, MathX.ToEuler(camera.transform.rotation).X - 360f, 1);
    }

    [Fact]
    public void The_camera_starts_facing_the_nose_and_swings_round_while_game_time_stands_still()
    {
        // With game time stopped, the swing can finish only if the camera's smoothing does not
        // depend on scaled time.
        Time.timeScale = 0f;
        Frames(1);
        // one frame of heading smoothing has passed
        Assert.True(FlatAngle(camera.transform.forward, car.transform.forward) > 160f);
        Frames(150);
        Assert.True(FlatAngle(camera.transform.forward, car.transform.forward) < 2f);
    }

    [Fact]
    public void The_camera_button_cycles_the_four_modes_and_each_is_saved()
    {
        Frames(1);
        var toggle = new GameObject("CameraButton").AddComponent<CameraToggleButton>();
        Assert.Same(follow, toggle.mainCamera);

        // Starts from Default. The fifth press repeats the first result, which shows that the
        // cycle closes after four modes.
        var expected = new[] { CameraMode.Distanced, CameraMode.InFront, CameraMode.OnMask, CameraMode.Default, CameraMode.Distanced };
        // The chase modes leave the camera without a parent, while the two fixed modes hang it on
        // the viewpoint with this tag.
        var parents = new[] { null, FixedCameraInFrontTag, FixedCameraOnCarTag, null, null };
        for (int i = 0; i < expected.Length; i++)
        {
            toggle.ToggleCamera();
            Assert.Equal(expected[i], follow.cameraMode);
            Assert.Equal((int)expected[i], SettingsStore.GetInt(CameraModeKey, -1));
            Assert.Equal(parents[i], camera.transform.parent?.gameObject.tag);
            Assert.Equal(parents[i] != null, follow.isFixedPlace);
        }

        // the key does the same as the button
        Input.TapKey(CameraToggleButton.ToggleKey);
        Frames(1);
        // The loop ended on Distanced, so one more step leads to InFront.
        Assert.Equal(CameraMode.InFront, follow.cameraMode);
    }

    [Fact]
    public void A_fixed_mode_rides_on_its_viewpoint_and_leaving_it_chases_again()
    {
        Frames(1);
        follow.SetCameraMode(CameraMode.OnMask);
        Glide(new Vector3(0f, 0f, -10f), 20);
        var place = car.transform.Find(FixedCameraOnCarTag)!;
        // Compared exactly, with no tolerance and after 20 moving frames: a fixed view must not
        // lag behind the car as the chase view does.
        Assert.Equal(place.position, camera.transform.position);
        Assert.Equal(0f, MathX.Angle(place.rotation, camera.transform.rotation), 2);

        // OnMask is the last mode of the cycle, so one toggle returns to the chase camera.
        follow.ToggleCameraMode();
        Assert.Equal(CameraMode.Default, follow.cameraMode);
        Assert.Null(camera.transform.parent);
        Assert.Equal(0, SettingsStore.GetInt(CameraModeKey, -1));
        Glide(Vector3.Zero, 200);
        Assert.Equal(DefaultDistance, Vector3.Distance(camera.transform.position, LookPoint), 2);
    }

    [Theory]
    [InlineData(CameraMode.Default, DefaultDistance)]
    [InlineData(CameraMode.Distanced, DistancedDistance)]
    public void The_saved_mode_comes_back_with_its_distance(CameraMode saved, float distance)
    {
        // Must come before the first frame, because the camera takes up the saved mode when it
        // starts.
        SaveCameraMode(saved);
        Frames(1);
        Assert.Equal(saved, follow.cameraMode);
        Glide(Vector3.Zero, 200);
        Assert.Equal(distance, follow.distance);
        Assert.Equal(distance, Vector3.Distance(camera.transform.position, LookPoint), 2);
    }

    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_saved_mode_out_of_range_plays_the_default(int saved)
    {
        // Written as a plain number, since neither value is a mode the camera knows.
        SettingsStore.SetInt(CameraModeKey, saved);
        Frames(1);
        Assert.Equal(CameraMode.Default, follow.cameraMode);
    }

    [Fact]
    public void A_wall_behind_the_car_pulls_the_camera_in_to_just_before_it()
    {
        Frames(1);
        Glide(Vector3.Zero, 100);
        // a wall across the road 4 m behind the look point, between the car and the camera
        var wall = new GameObject("Wall");
        wall.transform.position = car.transform.position + new Vector3(0f, 1.5f, 4f);
        wall.AddComponent<BoxCollider>().size = new Vector3(20f, 8f, 0.5f);
        Glide(Vector3.Zero, 150);

        Assert.True(follow.raycastHit);
        Assert.Same(wall, follow.hit.collider.gameObject);
        // Taken from the camera's own ray hit, because the ray slopes upwards and meets the wall
        // further along than the level distance.
        float expected = follow.hit.distance - WallGap;
        Assert.Equal(expected, follow.dist, 2);
        Assert.True(camera.transform.position.Z < 4f - 0.25f + 0.5f, "the camera stays on the car's side of the wall");

        // With the wall gone the camera must move back out to its full distance, not stay where it
        // was pushed.
        Sideways.Engine.Object.Destroy(wall);
        Glide(Vector3.Zero, 150);
        Assert.False(follow.raycastHit);
        Assert.Equal(DefaultDistance, follow.dist, 2);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(30f)]
    public void The_field_of_view_widens_towards_half_the_speed(float speed)
    {
        Frames(1);
        Glide(new Vector3(0f, 0f, -speed), 30);
        float early = camera.fieldOfView;
        // After 0.6 s the view is partly widened: at least half a degree has been gained, and the
        // final value has not been overshot.
        Assert.InRange(early, BaseFov + 0.5f, BaseFov + FovPerSpeed * speed);
        // Ten more seconds let the smoothing settle on the final value.
        Glide(new Vector3(0f, 0f, -speed), 500);
        Assert.Equal(BaseFov + FovPerSpeed * speed, camera.fieldOfView, 1);
    }

    public static IEnumerable<object[]> Slides() => new[]
    {
        // slide angle (degrees, + to the car's right), speed, whether the camera swings onto the travel
        new object[] { 30f, 20f, true },
        new object[] { -45f, 15f, true },
        new object[] { 30f, 2.5f, false },   // below √8 m/s
        new object[] { 1.5f, 30f, false },   // 2 degrees or less
        new object[] { 179f, 10f, true },    // backwards: trails the travel exactly
    };

    [Theory]
    [MemberData(nameof(Slides))]
    public void A_slide_turns_the_camera_along_the_direction_of_travel(float slide, float speed, bool swings)
    {
        Frames(1);
        var forward = car.transform.forward;
        // A positive turn about the y axis goes left, hence the minus sign: a slide of 30 sends
        // forward (0, 0, -1) to about (0.5, 0, -0.87), to the car's right.
        var velocity = Vector3.Transform(forward, MathX.AngleAxis(-slide, Vector3.UnitY)) * speed;
        Glide(velocity, 250);

        var view = camera.transform.forward;
        // Both branches use the same 1.5 degree limit, against the travel or against the nose. The
        // 2.5 m/s row stays on the nose because 2.5² = 6.25 is under 8, although its angle is
        // large enough.
        if (swings) Assert.True(FlatAngle(view, velocity) < 1.5f, $"view {FlatAngle(view, velocity)}° off the travel");
        else Assert.True(FlatAngle(view, forward) < 1.5f, $"view {FlatAngle(view, forward)}° off the nose");
    }

    [Fact]
    public void Without_velocity_heading_the_camera_stays_behind_the_nose_in_a_slide()
    {
        Frames(1);
        // A slide of 40 degrees at 20 m/s is well past both limits for swinging, so only this
        // switch keeps the camera behind the nose.
        follow.SetVeloBased(false);
        var velocity = Vector3.Transform(car.transform.forward, MathX.AngleAxis(-40f, Vector3.UnitY)) * 20f;
        Glide(velocity, 250);
        Assert.True(FlatAngle(camera.transform.forward, car.transform.forward) < 1.5f);
    }

    [Theory]
    [InlineData(true, 0.5f, 45f)]
    [InlineData(true, -2f, -90f)]
    [InlineData(false, 0.5f, 0f)]
    public void With_tilt_steering_the_camera_rolls_against_the_tilt(bool tiltSteering, float tiltX, float roll)
    {
        // Both switches are static and outlive the test, so the finally block resets them even
        // when an assertion fails.
        bool before = MobileCarController.useAccelerometer;
        rollAgainstTilt = true;
        MobileCarController.useAccelerometer = tiltSteering;
        try
        {
            Frames(1);
            Input.acceleration = new Vector3(tiltX, -0.8f, 0f);
            for (int i = 0; i < 300; i++)
            {
                Input.acceleration = new Vector3(tiltX, -0.8f, 0f);
                EngineLoop.Frame(0.02f);
            }
            // The roll is 90 degrees times the tilt, with the tilt limited to ±1: 0.5 gives 45,
            // and -2 counts as -1 and gives -90.
            Assert.Equal(-roll, follow.currAngle, 1);
            // DeltaAngle compares around the circle, so a z angle read as 315 matches -45.
            Assert.Equal(0f, Mathf.DeltaAngle(-roll, camera.transform.eulerAngles.Z), 1);
        }
        finally
        {
            rollAgainstTilt = false;
            MobileCarController.useAccelerometer = before;
        }
    }

    [Fact]
    public void Following_allocates_nothing()
    {
        Frames(1);
        var velocity = Vector3.Transform(car.transform.forward, MathX.AngleAxis(-30f, Vector3.UnitY)) * 20f;
        // Runs one second unmeasured, so that one-time set-up and the start of the swing are not
        // counted.
        Glide(velocity, 50);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Glide(velocity, 100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
