/*
 * Checks how objects are found through tags, paths and the parent chain, and how transforms and
 * rotations behave when combined. Child builds the small trees that the search tests walk, and
 * AssertNear compares vectors with a tolerance. The rotation tests share one convention: forward
 * is -Z, up is +Y, and a positive heading turns forward towards -X.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.core;

public class HierarchyTests : EngineTest
{
    /// <summary>
    /// The order value marks where a component should appear in a depth-first walk.
    /// </summary>
    sealed class Tagged : Component { public int order; }

    /// <summary>
    /// Parents the object first, then sets its own active flag, which does not depend on whether
    /// the parent is active.
    /// </summary>
    static GameObject Child(GameObject parent, string name, bool active = true)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.SetActive(active);
        return go;
    }

    [Fact]
    public void FindByTagSeesActiveObjectsOnly()
    {
        var hidden = new GameObject("hidden") { tag = "HUD" };
        hidden.SetActive(false);
        Assert.Null(GameObject.FindWithTag("HUD"));
        var shown = new GameObject("shown") { tag = "HUD" };
        Assert.Same(shown, GameObject.FindWithTag("HUD"));
        hidden.SetActive(true);
        Assert.Equal(2, GameObject.FindGameObjectsWithTag("HUD").Length);
        Object.Destroy(shown);
        // Destruction waits for the end of the frame, so shown could still be found without this.
        Frames(1);
        Assert.Same(hidden, GameObject.FindWithTag("HUD"));
    }

    /// <summary>
    /// Each part of the path must name a direct child of the previous match, starting below the car
    /// itself. "body/windows" fails because the windows hang under the inner body, one level
    /// further down.
    /// </summary>
    [Theory]
    [InlineData("body/body/windows", "windows")]
    [InlineData("body", "body")]
    [InlineData("Wheels/front/tire", "tire")]
    [InlineData("body/windows", null)]
    [InlineData("nothing", null)]
    public void FindWalksChildNamesByPath(string path, string? expected)
    {
        var car = new GameObject("car");
        var body = Child(car, "body");
        var inner = Child(body, "body");
        Child(inner, "windows");
        var wheels = Child(car, "Wheels");
        Child(Child(wheels, "front"), "tire");
        Assert.Equal(expected, car.transform.Find(path)?.gameObject.name);
    }

    [Fact]
    public void ComponentsInChildrenComeDepthFirstParentsFirst()
    {
        var root = new GameObject("root");
        root.AddComponent<Tagged>().order = 0;
        var a = Child(root, "a");
        a.AddComponent<Tagged>().order = 1;
        var a1 = Child(a, "a1");
        a1.AddComponent<Tagged>().order = 2;
        var b = Child(root, "b", active: false);
        b.AddComponent<Tagged>().order = 3;
        var c = Child(root, "c");
        c.AddComponent<Tagged>().order = 4;
        c.AddComponent<Tagged>().order = 5;

        // a1 comes before c because a branch is finished before the next sibling begins; the
        // inactive b is skipped unless asked for.
        Assert.Equal(new[] { 0, 1, 2, 4, 5 }, root.GetComponentsInChildren<Tagged>().Select(t => t.order));
        Assert.Equal(new[] { 0, 1, 2, 3, 4, 5 }, root.GetComponentsInChildren<Tagged>(true).Select(t => t.order));
        Assert.Equal(3, b.GetComponentInChildren<Tagged>(true)!.order);
        // Being inactive hides even b's own component from the default search.
        Assert.Null(b.GetComponentInChildren<Tagged>());
        // The upward search begins at the object itself, so a1 finds its own component before its
        // parent's.
        Assert.Equal(2, a1.GetComponentInParent<Tagged>()!.order);
        Assert.Equal(0, Child(root, "bare").GetComponentInParent<Tagged>()!.order);
    }

    [Fact]
    public void SetParentKeepsTheWorldPoseOrTheLocalValues()
    {
        var parent = new GameObject("p");
        parent.transform.position = new Vector3(10, 0, 0);
        parent.transform.rotation = MathX.Euler(0, 90, 0);
        var kept = new GameObject("kept");
        kept.transform.position = new Vector3(10, 0, -5);
        // Passing true keeps the world pose and recomputes the local values; false, used below,
        // keeps the local values and lets the object move.
        kept.transform.SetParent(parent.transform, true);
        AssertNear(new Vector3(10, 0, -5), kept.transform.position);
        // heading +90° turns forward (−Z) to −X, so a point 5 m ahead of the parent in world −Z is local +X
        AssertNear(new Vector3(5, 0, 0), kept.transform.localPosition);

        var local = new GameObject("local");
        local.transform.localPosition = new Vector3(0, 0, -2);
        local.transform.SetParent(parent.transform, false);
        AssertNear(new Vector3(0, 0, -2), local.transform.localPosition);
        // Two metres ahead of a parent that faces -X: 10 - 2 = 8.
        AssertNear(new Vector3(8, 0, 0), local.transform.position);
        AssertNear(new Vector3(-1, 0, 0), local.transform.forward);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(30, 0, 0)]
    [InlineData(0, 135, 0)]
    [InlineData(0, 0, 45)]
    [InlineData(20, 200, 10)]
    [InlineData(350, 10, 300)]
    public void EulerAnglesRoundTrip(float x, float y, float z)
    {
        var q = MathX.Euler(x, y, z);
        var back = MathX.Euler(MathX.ToEuler(q));
        // Compares rotations rather than angles, because different numbers can mean the same turn,
        // such as 350 and -10.
        Assert.True(MathX.Angle(q, back) < 0.05f, $"{MathX.ToEuler(q)}");
    }

    /// <summary>
    /// The first case tells the orders apart: with heading first, +X would turn to -Z, which a roll
    /// about Z leaves alone, so the result would be -Z instead of +Y.
    /// </summary>
    [Fact]
    public void EulerOrderIsRollThenPitchThenHeading()
    {
        // roll 90 about Z turns right (+X) to up (+Y); heading 90 then leaves +Y alone
        var q = MathX.Euler(0, 90, 90);
        AssertNear(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, q));
        // pitch 90 about X turns forward (−Z) to up (+Y)
        AssertNear(Vector3.UnitY, Vector3.Transform(-Vector3.UnitZ, MathX.Euler(90, 0, 0)));
    }

    [Fact]
    public void LookRotationPointsForwardAlongMinusZ()
    {
        var dir = Vector3.Normalize(new Vector3(3, 1, 2));
        var q = MathX.LookRotation(dir, Vector3.UnitY);
        AssertNear(dir, Vector3.Transform(-Vector3.UnitZ, q));
        // The direction alone leaves roll free, so this checks that the view stays upright. The
        // direction rises by 1 / √14 = 0.267, which leaves an up component of about 0.96.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0.9f);
    }

    /// <summary>
    /// The result has no sign, and length does not matter: (1, 1, 0) is not a unit vector yet gives
    /// 45 against X.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, 0, 0, 1, 90)]
    [InlineData(1, 0, 0, 1, 0, 0, 0)]
    [InlineData(1, 0, 0, -1, 0, 0, 180)]
    [InlineData(1, 1, 0, 1, 0, 0, 45)]
    public void AngleBetweenDirectionsIsZeroTo180(float ax, float ay, float az, float bx, float by, float bz, float expected)
    {
        Assert.Equal(expected, MathX.Angle(new Vector3(ax, ay, az), new Vector3(bx, by, bz)), 3);
    }

    /// <summary>
    /// A NaN component also fails, since no comparison with NaN is true.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
