/*
 * Feeds a bare car, made of a drivetrain and one flame particle system, a script of gear-change
 * flags and engine speeds, one pair per frame, and checks in which frames CarFireTail lights the
 * flame. The component keeps its state between frames, so the order within a row matters.
 */
using Sideways.Engine;
using Sideways.Vehicle;

namespace Sideways.Game.Tests;

public sealed class CarFireTailTests : GameTest
{
    readonly Drivetrain drivetrain;
    readonly ParticleSystem flame;

    public CarFireTailTests()
    {
        var car = new GameObject("Car");
        drivetrain = car.AddComponent<Drivetrain>();
        drivetrain.minRPM = 1000f;
        var tail = new GameObject("CarFireTail", car.transform);
        var flameObject = new GameObject("Flame", tail.transform);
        flame = flameObject.AddComponent<ParticleSystem>();
        flame.playOnAwake = false;
        flame.loop = false;
        tail.AddComponent<CarFireTail>();
        Frames(1);
    }

    void Frame(bool changing, float rpm)
    {
        drivetrain.changingGear = changing;
        drivetrain.rpm = rpm;
        // Clearing the flame before the frame runs means isPlaying afterwards tells only whether
        // this frame lit it.
        flame.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        Frames(1);
    }

    [Theory]
    // a gear change fires once, above twice the idle speed only; a new change fires again
    [InlineData(new[] { 0, 1, 1, 1 }, new[] { 5000f, 5000f, 5000f, 5000f }, new[] { false, true, false, false })]
    [InlineData(new[] { 1, 0, 1 }, new[] { 5000f, 5000f, 5000f }, new[] { true, false, true })]
    [InlineData(new[] { 1, 1, 0 }, new[] { 1900f, 2100f, 2100f }, new[] { false, true, false })]
    [InlineData(new[] { 1, 0, 1 }, new[] { 2000f, 5000f, 1500f }, new[] { false, false, false })]
    public void The_flames_fire_once_per_gear_change_at_high_revs(int[] changing, float[] rpm, bool[] fired)
    {
        // With minRPM at 1000, exactly 2000 rpm does not fire. A change that begins at 1900 still
        // fires once it reaches 2100, so a frame below the limit does not use up its shot.
        for (int i = 0; i < changing.Length; i++)
        {
            Frame(changing[i] == 1, rpm[i]);
            Assert.True(fired[i] == flame.isPlaying, $"frame {i}: flames {(flame.isPlaying ? "fired" : "stayed out")}");
        }
    }
}
