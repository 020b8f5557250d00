namespace Sideways.Engine;

public enum LightType { Directional, Point, Spot }

/// <summary>
/// A light source. Directional lights shine along the object's forward (−Z) from infinitely far
/// (one of them is the sun, see <see cref="RenderSettings.activeSun"/>); point lights shine all
/// around up to <see cref="range"/> metres; spot lights shine along the forward in a cone of
/// <see cref="spotAngle"/> degrees (full angle). The lit shader takes the nearest
/// <see cref="QualitySettings.pixelLightCount"/> point and spot lights to the camera.
/// </summary>
public sealed class Light : Component
{
    internal static readonly List<Light> active = new();

    public LightType type { get; set; } = LightType.Point;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;

    /// <summary>Distance in metres at which a point or spot light has faded to nothing.</summary>
    public float range { get; set; } = 10f;

    /// <summary>Full opening angle of a spot light's cone in degrees (1…179).</summary>
    public float spotAngle
    {
        get => angle;
        set => angle = Math.Clamp(value, 1f, 179f);
    }

    float angle = 30f;

    /// <summary>The enabled lights on active objects.</summary>
    public static IReadOnlyList<Light> allLights => active;

    protected internal override void OnEnable() => RenderRegistry.Add(active, this);

    protected internal override void OnDisable() => RenderRegistry.Remove(active, this);
}
