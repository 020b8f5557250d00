/*
 * Checks how TiltSource turns keys, stick and mouse into a tilt from -1 to 1 and a gravity
 * direction. No window is needed: the tests call Update with a fixed frame time, and as the tilt
 * carries over between calls, their order within a test matters.
 */
using System.Numerics;
using Sideways.Engine.Raylib;

namespace Sideways.Render.Tests;

public class TiltSourceTests
{
    /// <summary>
    /// Seconds per update, as at 60 frames a second.
    /// </summary>
    const float Frame = 1f / 60f;

    /// <summary>
    /// Returns the sideways part of the last update's acceleration.
    /// </summary>
    static float Run(TiltSource tilt, float seconds, int keys, float stick = 0f, bool mouse = false, float mouseX = 0f)
    {
        Vector3 a = default;
        for (int i = 0; i < (int)MathF.Round(seconds / Frame); i++) a = tilt.Update(Frame, keys, stick, mouse, mouseX);
        return a.X;
    }

    /// <summary>
    /// The figures fit a steady ease that takes 0.35 s to reach 60°: after 0.1 s the tilt is 0.1 /
    /// 0.35 = 0.286, or 17.1°, whose sine is 0.2947; sin 60° = 0.866.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2947f)]
    [InlineData(0.35f, 0.866f)]
    [InlineData(1f, 0.866f)]
    public void HeldKeysEaseTowardsFullTilt(float seconds, float expectedX)
    {
        var tilt = new TiltSource();
        Assert.Equal(expectedX, Run(tilt, seconds, 1), 2);
    }

    [Fact]
    public void ReleasedKeysEaseBackToLevelAndTheOtherKeyTiltsTheOtherWay()
    {
        var tilt = new TiltSource();
        Run(tilt, 1f, -1);
        Assert.Equal(-1f, tilt.tilt, 3);
        Assert.True(Run(tilt, 0.1f, 0) < -0.3f, "it does not snap back");
        Assert.Equal(0f, Run(tilt, 0.5f, 0), 4);
    }

    [Fact]
    public void LevelMeansGravityStraightDownTheScreen()
    {
        var a = new TiltSource().Update(Frame, 0, 0f, false, 0f);
        Assert.Equal(new Vector3(0f, -1f, 0f), a);
        Assert.Equal(1f, new TiltSource().AccelerationFor(0.7f).Length(), 4);
    }

    /// <summary>
    /// Beyond 0.15 the rest of the range is stretched to 0…1: (0.575 − 0.15) / 0.85 = 0.5.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(-0.15f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.575f, -0.5f)]
    public void TheStickTiltsAtOnceBeyondItsDeadZone(float stick, float expectedTilt)
    {
        var tilt = new TiltSource();
        tilt.Update(Frame, 0, stick, false, 0f);
        Assert.Equal(expectedTilt, tilt.tilt, 3);
    }

    [Fact]
    public void StickBeatsMouseBeatsKeys()
    {
        var tilt = new TiltSource();
        tilt.Update(Frame, -1, 0.575f, true, -0.8f);
        Assert.Equal(0.5f, tilt.tilt, 3);
        tilt.Update(Frame, -1, 0f, true, -0.8f);
        Assert.Equal(-0.8f, tilt.tilt, 3);
        tilt.Update(Frame, 0, 0f, true, 3f);
        Assert.Equal(1f, tilt.tilt, 3);
        // keys take over from where the mouse left the tilt
        tilt.Update(Frame, 0, 0f, false, 0f);
        Assert.InRange(tilt.tilt, 0.9f, 0.96f);
    }
}
