/*
 * Checks how templates, object trees kept out of the scene, are built, copied and looked up by
 * name. BuildCar makes a small car whose CarParts component holds one example of each reference
 * kind that copying must handle: into its own tree, to itself, to an outside object, and inside
 * arrays, lists and a nested settings object. The tests instantiate that template and compare the
 * copy with its source, while the last test covers the registry that builds templates on demand.
 */
using System.Numerics;

namespace Sideways.Engine.Tests.core;

public class TemplateTests : EngineTest
{
    /// <summary>
    /// A plain class and not a component, so a copy needs its own instance, and the pivot inside it
    /// must be redirected too.
    /// </summary>
    [Serializable]
    public sealed class WheelSettings
    {
        public float grip = 1f;
        public Transform? pivot;
    }

    public sealed class CarParts : Component
    {
        public Transform? body;
        public Transform[] wheels = Array.Empty<Transform>();
        public List<CarParts> partners = new();
        public GameObject? outside;
        public WheelSettings settings = new();
        public float[] gears = { 3.5f, 2.1f };
        public int awakeCount;
        /// <summary>
        /// Counts calls so that a test can tell a template (0) from a copy that woke once (1).
        /// </summary>
        protected internal override void Awake() => awakeCount++;
    }

    static GameObject BuildCar(GameObject outside)
    {
        // Objects created inside this callback belong to the template. The outside object is made
        // by the caller beforehand, so it stays in the scene.
        return Resources.BuildTemplate(() =>
        {
            var root = new GameObject("Car") { tag = "Car" };
            var body = new GameObject("body");
            body.transform.SetParent(root.transform, false);
            var wheels = new GameObject("Wheels");
            wheels.transform.SetParent(root.transform, false);
            var fl = new GameObject("FL");
            fl.transform.SetParent(wheels.transform, false);
            fl.transform.localPosition = new Vector3(-0.8f, 0, -1.3f);
            var parts = root.AddComponent<CarParts>();
            parts.body = body.transform;
            parts.wheels = new[] { fl.transform };
            // A list entry that points back at its own component tests both a cycle and
            // redirection inside a list.
            parts.partners.Add(parts);
            parts.outside = outside;
            parts.settings.pivot = fl.transform;
            return root;
        });
    }

    [Fact]
    public void TemplatesStayOutsideEverySceneAndGetNoLifecycle()
    {
        var template = BuildCar(new GameObject("world"));
        // Two frames give Awake the chance to run, so a count of 0 shows that the template is left
        // out of the lifecycle.
        Frames(2);
        Assert.True(template.isTemplate);
        Assert.Null(GameObject.FindWithTag("Car"));
        Assert.Equal(0, template.GetComponent<CarParts>()!.awakeCount);
    }

    [Fact]
    public void CopiesPointInsideTheirOwnTreeAndShareWhatIsOutside()
    {
        var world = new GameObject("world");
        var template = BuildCar(world);
        var copy = Object.Instantiate(template, new Vector3(5, 1, 2), MathX.Euler(0, 90, 0));
        var parts = copy.GetComponent<CarParts>()!;
        var source = template.GetComponent<CarParts>()!;

        // References into the template's tree must lead to the matching object in the copy. If
        // they still led to the template, moving a copied wheel would move the template's.
        Assert.Same(copy.transform.Find("body"), parts.body);
        Assert.Same(copy.transform.Find("Wheels/FL"), parts.wheels[0]);
        // Containers are compared as well as their contents, because a shared array or list would
        // let one copy's edits show up in another.
        Assert.NotSame(source.wheels, parts.wheels);
        Assert.Same(parts, parts.partners[0]);
        Assert.NotSame(source.partners, parts.partners);
        Assert.Same(world, parts.outside);
        Assert.NotSame(source.settings, parts.settings);
        Assert.Same(copy.transform.Find("Wheels/FL"), parts.settings.pivot);
        Assert.NotSame(source.gears, parts.gears);
        // The template's count of 0 is copied first and the copy then wakes once, giving 1.
        Assert.Equal(1, parts.awakeCount);
        Assert.Equal("Car", copy.tag);
        Assert.Same(copy, GameObject.FindWithTag("Car"));
        Assert.True(Vector3.Distance(new Vector3(5, 1, 2), copy.transform.position) < 1e-4f);
        // the wheel keeps its local place, turned with the car (heading 90 maps −Z to −X)
        Assert.True(Vector3.Distance(new Vector3(5 - 1.3f, 1, 2 + 0.8f), parts.wheels[0].position) < 1e-3f);

        // Writes to the copy's nested object and array, then reads the source to prove that
        // neither is shared.
        parts.settings.grip = 0.5f;
        parts.gears[0] = 9f;
        Assert.Equal(1f, source.settings.grip);
        Assert.Equal(3.5f, source.gears[0]);
    }

    [Fact]
    public void AValueWrittenIntoTheTemplateReachesLaterCopies()
    {
        var template = BuildCar(new GameObject("world"));
        var before = Object.Instantiate(template);
        // Values are taken when the copy is made: the earlier copy keeps 1 and the later one gets
        // 1.7.
        template.GetComponent<CarParts>()!.settings.grip = 1.7f;
        var after = Object.Instantiate(template);
        Assert.Equal(1f, before.GetComponent<CarParts>()!.settings.grip);
        Assert.Equal(1.7f, after.GetComponent<CarParts>()!.settings.grip);
    }

    [Fact]
    public void ACopyMadeUnderAParentJoinsItsSceneAndKeepsLocalValues()
    {
        var template = BuildCar(new GameObject("world"));
        var holder = new GameObject("holder");
        holder.transform.position = new Vector3(0, 2, 0);
        // The root's local position is zero, so under a holder at height 2 it lands at (0, 2, 0)
        // in the world.
        var copy = Object.Instantiate(template, holder.transform);
        Assert.Same(holder.transform, copy.transform.parent);
        Assert.Equal(new Vector3(0, 2, 0), copy.transform.position);
        Assert.False(copy.isTemplate);
        Assert.True(copy.activeInHierarchy);
    }

    [Fact]
    public void CopyingAComponentReturnsTheCopysComponent()
    {
        var template = BuildCar(new GameObject("world"));
        // Copying a component copies its whole game object and returns the counterpart of the
        // component passed in.
        var parts = Object.Instantiate(template.GetComponent<CarParts>()!);
        Assert.Equal("Car", parts.gameObject.name);
        Assert.Same(parts, parts.partners[0]);
    }

    [Fact]
    public void RegisteredTemplatesAreBuiltOnceAndMissingOnesLogged()
    {
        int builds = 0;
        // The factory names its object "crate" but the loaded one is called "Crate", so the
        // registered key decides the name. Both load calls share the single build.
        Resources.RegisterTemplate("Crate", () => { builds++; return new GameObject("crate"); });
        var a = Resources.LoadTemplate("Crate");
        var b = Resources.Load<GameObject>("Crate");
        Assert.Same(a, b);
        Assert.Equal(1, builds);
        Assert.Equal("Crate", a!.name);
        // An unknown name gives null and an error quoting that name, not an exception.
        Assert.Null(Resources.LoadTemplate("Nope"));
        Assert.Contains(log.Messages(LogLevel.Error), m => m.Contains("\"Nope\""));
    }
}
