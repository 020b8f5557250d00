/*
 * Checks when renderers share a material and when they get their own, and how a material answers
 * for colours and blending. Reading material gives a renderer a private clone, whereas
 * sharedMaterial hands out whatever is assigned. The tests change one side and confirm that the
 * other keeps its value, also across Instantiate and the copy constructor.
 */
namespace Sideways.Engine.Tests.rendering;

public class MaterialTests : EngineTest
{
    static MeshRenderer NewRenderer(string name, Material shared)
    {
        var r = new GameObject(name).AddComponent<MeshRenderer>();
        r.sharedMaterial = shared;
        return r;
    }

    [Fact]
    public void MaterialClonesOnFirstAccessAndOnlyOnce()
    {
        var paint = new Material { name = "Paint", color = Color.red };
        var a = NewRenderer("a", paint);
        var b = NewRenderer("b", paint);

        // The first read makes the clone and also stores it as sharedMaterial, so later reads
        // through either property return this same object.
        var own = a.material;
        own.color = Color.blue;

        Assert.NotSame(paint, own);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal(Color.red, paint.color);
        Assert.Same(paint, b.sharedMaterial);
        Assert.Equal("Paint (Instance)", own.name);
    }

    [Fact]
    public void CopiesOfATemplateGetTheirOwnInstanceEvenIfTheTemplateHadOne()
    {
        var template = Resources.BuildTemplate(() =>
        {
            var go = new GameObject("car");
            go.AddComponent<MeshRenderer>().sharedMaterial = new Material { color = Color.white };
            return go;
        });
        // Gives the template an instance of its own before it is copied. The copies must start
        // from its green but not treat that instance as theirs, or painting the first one red
        // would show on the second and on the template.
        template.GetComponent<MeshRenderer>()!.material.color = Color.green;

        var first = Object.Instantiate(template).GetComponent<MeshRenderer>()!;
        var second = Object.Instantiate(template).GetComponent<MeshRenderer>()!;
        first.material.color = Color.red;

        Assert.Equal(Color.green, second.material.color);
        Assert.NotSame(first.material, second.material);
        Assert.Equal(Color.green, template.GetComponent<MeshRenderer>()!.material.color);
    }

    [Fact]
    public void NamedColoursDefaultWhiteUnknownOnesClear()
    {
        var m = new Material();
        Assert.Equal(Color.white, m.GetColor("_Color"));
        Assert.Equal(Color.white, m.GetColor("_TintColor"));
        Assert.Equal(Color.clear, m.GetColor("_Missing"));
        Assert.False(m.HasProperty("_Missing"));
        m.SetColor("_TintColor", new Color(0.5f, 0.5f, 0.5f, 0.25f));
        var copy = new Material(m);
        // Changing the source after the copy shows that the copy holds its own colour values.
        m.SetColor("_TintColor", Color.black);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.25f), copy.GetColor("_TintColor"));
    }

    [Theory]
    [InlineData(ShaderKind.Lit, null, false, 2000)]
    [InlineData(ShaderKind.Unlit, null, false, 2000)]
    [InlineData(ShaderKind.Transparent, null, true, 3000)]
    [InlineData(ShaderKind.TransparentUnlit, null, true, 3000)]
    [InlineData(ShaderKind.Additive, null, true, 3000)]
    [InlineData(ShaderKind.Lit, 3100, true, 3100)]
    [InlineData(ShaderKind.Transparent, 2400, false, 2400)]
    public void BlendingFollowsTheKindUnlessTheQueueSaysOtherwise(ShaderKind kind, int? queue, bool blended, int expectedQueue)
    {
        var m = new Material(kind);
        // A null queue leaves the default of the kind in place. An explicit queue decides blending
        // by itself: Lit at 3100 blends, and Transparent at 2400 does not.
        if (queue is { } q) m.renderQueue = q;
        Assert.Equal(blended, m.isBlended);
        Assert.Equal(expectedQueue, m.renderQueue);
    }
}
