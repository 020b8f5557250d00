/*
 * Checks the ground quad that BlobShadow computes beneath an object: its fade, reach, shape,
 * winding and tilt. Each test builds a fresh shadow and calls TryGetQuad, which fills the shared
 * corner buffer and reports whether there is anything to draw. Without a ground probe the ground
 * is the plane at height zero; one test installs a probe, which is static and therefore cleared in
 * Dispose.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.rendering;

public class BlobShadowTests : EngineTest
{
    readonly Vector3[] corners = new Vector3[4];

    static BlobShadow NewShadow() => new GameObject("car").AddComponent<BlobShadow>();

    public override void Dispose()
    {
        BlobShadow.groundProbe = null;
        base.Dispose();
    }

    /// <summary>
    /// Opacity falls linearly from 0.75 on the ground to nothing at height 3: at 2.9 it is 0.75 ×
    /// (1 − 2.9 / 3) = 0.025.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.75f)]
    [InlineData(1.5f, 0.375f)]
    [InlineData(2.9f, 0.025f)]
    public void FadesAsTheObjectRises(float height, float alpha)
    {
        var shadow = NewShadow();
        Assert.True(shadow.TryGetQuad(new Vector3(4f, height, -2f), Quaternion.Identity, corners, out float a));
        Assert.Equal(alpha, a, 4);
        foreach (var c in corners) Assert.Equal(shadow.groundOffset, c.Y, 5);
    }

    /// <summary>
    /// The reach of 3 is exclusive, and an object below the ground gets no shadow either.
    /// </summary>
    [Theory]
    [InlineData(3f)]
    [InlineData(10f)]
    [InlineData(-1f)]
    public void NothingToDrawWithoutGroundInReach(float height)
    {
        Assert.False(NewShadow().TryGetQuad(new Vector3(0f, height, 0f), Quaternion.Identity, corners, out _));
    }

    [Fact]
    public void ThePatchTurnsWithTheHeadingAndWindsCounterClockwiseFromAbove()
    {
        var shadow = NewShadow();
        shadow.size = new Vector2(2f, 4f);
        var heading = MathX.Euler(0f, 90f, 0f);
        Assert.True(shadow.TryGetQuad(Vector3.Zero, heading, corners, out _));
        var forward = Vector3.Transform(-Vector3.UnitZ, heading);
        // Corner 0 to 3 runs along the heading and takes size.Y; corner 0 to 1 runs across it and
        // takes size.X.
        var along = corners[3] - corners[0];
        var across = corners[1] - corners[0];
        Assert.Equal(4f, along.Length(), 4);
        Assert.Equal(2f, across.Length(), 4);
        Assert.True(Vector3.Dot(Vector3.Normalize(along), forward) > 0.999f);
        Assert.True(Vector3.Cross(across, corners[2] - corners[0]).Y > 0f);
    }

    [Fact]
    public void AGroundProbeDecidesWhereTheGroundIsAndSkipsTheCarItself()
    {
        var shadow = NewShadow();
        GameObject? ignored = null;
        BlobShadow.groundProbe = (Vector3 origin, float reach, GameObject ignore, out Vector3 point, out Vector3 normal) =>
        {
            ignored = ignore;
            // The fake ground sits at height 5 and slopes by 45 degrees. It is hit from 5.5, but
            // from 9 it lies beyond the reach.
            point = new Vector3(origin.X, 5f, origin.Z);
            normal = Vector3.Normalize(new Vector3(0f, 1f, 1f));
            return origin.Y - reach <= 5f;
        };
        Assert.True(shadow.TryGetQuad(new Vector3(0f, 5.5f, 0f), Quaternion.Identity, corners, out _));
        Assert.Same(shadow.gameObject, ignored);
        var normal = Vector3.Normalize(Vector3.Cross(corners[1] - corners[0], corners[2] - corners[0]));
        Assert.True(Vector3.Dot(normal, Vector3.Normalize(new Vector3(0f, 1f, 1f))) > 0.999f, "the patch lies on the slope");
        Assert.False(shadow.TryGetQuad(new Vector3(0f, 9f, 0f), Quaternion.Identity, corners, out _));
    }
}
