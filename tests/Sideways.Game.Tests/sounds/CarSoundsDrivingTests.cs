/*
 * Drives the reference car at full throttle and compares the engine note with the drivetrain on
 * every frame. The scene is loaded and the car placed before CarSounds is added; the car then
 * settles for 50 frames before the throttle opens. Counters gathered in the loop are judged once
 * the run ends.
 */
using System.Numerics;
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Tests.sounds;

/// <summary>The reference car driven on the proving ground with its sounds on.</summary>
public sealed class CarSoundsDrivingTests : GameTest
{
    [Fact]
    public void AFullThrottleRunRevsTheNoteAndEveryGearChangeIsHeardAsALift()
    {
        ProvingGround.Register(1);
        SceneManager.LoadScene(ProvingGround.SceneName);
        Frames(1);
        var car = ReferenceCar.Build<ScriptedCarController>();
        car.transform.position = ProvingGround.DryStart + new Vector3(0f, ReferenceCar.RideHeight, 0f);
        var sounds = car.AddComponent<CarSounds>();
        var drivetrain = car.GetComponent<Drivetrain>()!;
        var controller = car.GetComponent<ScriptedCarController>()!;
        Frames(50);

        controller.throttleInput = 1f;
        int shifts = 0, liftsDuringShifts = 0, framesPulling = 0, framesPullingHard = 0;
        bool wasShifting = false;
        float lowestRpm = float.MaxValue, highestRpm = 0f;
        // At 50 frames a second this is eight seconds.
        for (int frame = 0; frame < 8 * 50; frame++)
        {
            Frames(1);
            var note = sounds.engine!;
            Assert.Equal(drivetrain.rpm, note.rpm);
            lowestRpm = Math.Min(lowestRpm, note.rpm);
            highestRpm = Math.Max(highestRpm, note.rpm);
            if (drivetrain.changingGear)
            {
                // Counts a change only on its first frame, while the lifts below are counted in
                // frames.
                if (!wasShifting) shifts++;
                if (note.load == 0f) liftsDuringShifts++;
            }
            else if (controller.throttle > 0.99f && drivetrain.gear > drivetrain.neutral)
            {
                // Reached only in a forward gear with the throttle fully open, where the load must
                // be full without exception.
                framesPulling++;
                if (note.load > 0.99f) framesPullingHard++;
            }
            // Updated last, since the check above needs the previous frame's state.
            wasShifting = drivetrain.changingGear;
        }

        Assert.True(shifts >= 2, $"{shifts} gear changes in eight seconds at full throttle");
        Assert.True(liftsDuringShifts >= shifts, "the note eases off at every change");
        Assert.True(framesPulling > 100);
        Assert.Equal(framesPulling, framesPullingHard);
        Assert.True(highestRpm > 2f * lowestRpm, $"rpm {lowestRpm} … {highestRpm}");
    }
}
