using System.Numerics;

namespace Sideways.Engine;

/// <summary>
/// How a surface is shaded: <c>Lit</c> (sun, ambient, point and spot lights, fog), <c>Unlit</c>
/// (its colour as it is, with fog), <c>Transparent</c> (lit, alpha-blended, drawn back to front after
/// the opaque objects), <c>TransparentUnlit</c> (the same without light: dark marks, decals; the
/// cheapest blended kind) and <c>Additive</c> (unlit, adds its light: glows, flames, lamp halos).
/// </summary>
public enum ShaderKind { Lit, Unlit, Transparent, Additive, TransparentUnlit }

/// <summary>
/// A surface's look: a shader kind, named colour properties, a main texture. The drawn colour is
/// "_Color" × "_TintColor" × texture × vertex colour (both default white), plus "_EmissionColor"
/// for lit kinds. A material is shared by every renderer that uses it; <see cref="Renderer.material"/>
/// gives a renderer its own copy.
/// </summary>
public sealed class Material
{
    public const string ColorProperty = "_Color";
    public const string TintColorProperty = "_TintColor";
    public const string EmissionColorProperty = "_EmissionColor";

    readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public Material(ShaderKind shader = ShaderKind.Lit)
    {
        this.shader = shader;
        colors[ColorProperty] = Color.white;
        colors[TintColorProperty] = Color.white;
        colors[EmissionColorProperty] = Color.black;
    }

    /// <summary>A copy of another material (its own colours, the same texture).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shader = source.shader;
        name = source.name;
        mainTexture = source.mainTexture;
        mainTextureScale = source.mainTextureScale;
        mainTextureOffset = source.mainTextureOffset;
        doubleSided = source.doubleSided;
        renderQueueOverride = source.renderQueueOverride;
        foreach (var kv in source.colors) colors[kv.Key] = kv.Value;
        foreach (var kv in source.floats) floats[kv.Key] = kv.Value;
    }

    public string name { get; set; } = "";
    public ShaderKind shader { get; set; }
    public Texture2D? mainTexture { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.One;
    public Vector2 mainTextureOffset { get; set; }

    /// <summary>Draw both faces (culling off), for thin things seen from either side.</summary>
    public bool doubleSided { get; set; }

    int? renderQueueOverride;

    /// <summary>Drawing order: below 2500 opaque (front to back), from 2500 blended (back to front). Default by shader kind.</summary>
    public int renderQueue
    {
        get => renderQueueOverride ?? (isBlended ? 3000 : 2000);
        set => renderQueueOverride = value;
    }

    public bool isBlended => renderQueueOverride is { } q ? q >= 2500 : shader is ShaderKind.Transparent or ShaderKind.TransparentUnlit or ShaderKind.Additive;

    /// <summary>The renderer this material was cloned for by <see cref="Renderer.material"/>; null for shared ones.</summary>
    internal Renderer? instanceOwner;

    public Color color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string property) => colors.ContainsKey(property) || floats.ContainsKey(property);

    /// <summary>The named colour, or transparent black when the material has no such property.</summary>
    public Color GetColor(string property) => colors.TryGetValue(property, out var c) ? c : default;

    public void SetColor(string property, Color value) => colors[property] = value;

    public float GetFloat(string property) => floats.TryGetValue(property, out var f) ? f : 0f;

    public void SetFloat(string property, float value) => floats[property] = value;

    public override string ToString() => $"{name} ({shader})";
}
