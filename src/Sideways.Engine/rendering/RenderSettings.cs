namespace Sideways.Engine;

/// <summary>
/// The look of the scene's surroundings: the sky gradient (top, horizon, below the horizon), the sun,
/// the ambient light and exponential-squared fog. Scene builders set what their time of day and
/// weather need; <see cref="ResetToDefaults"/> gives a clear noon.
/// </summary>
public static class RenderSettings
{
    public static Color skyTopColor;
    public static Color skyHorizonColor;
    public static Color skyBottomColor;

    /// <summary>The directional light that lights the scene; when null the first active directional light serves.</summary>
    public static Light? sun;

    /// <summary>Light that reaches every surface from all sides.</summary>
    public static Color ambientLight;
    public static float ambientIntensity;

    public static bool fog;
    public static Color fogColor;

    /// <summary>Fog factor exp(−(density × distance)²): 0.01 hides things at about 200 m.</summary>
    public static float fogDensity;

    public static void ResetToDefaults()
    {
        skyTopColor = new Color(0.25f, 0.45f, 0.80f);
        skyHorizonColor = new Color(0.75f, 0.85f, 0.95f);
        skyBottomColor = new Color(0.35f, 0.33f, 0.30f);
        sun = null;
        ambientLight = new Color(0.55f, 0.60f, 0.70f);
        ambientIntensity = 1f;
        fog = false;
        fogColor = new Color(0.75f, 0.82f, 0.90f);
        fogDensity = 0.004f;
    }

    static RenderSettings() => ResetToDefaults();

    /// <summary>The sun in force: <see cref="sun"/> when it is alive and enabled, else the first active directional light.</summary>
    public static Light? activeSun
    {
        get
        {
            if (sun is { } s && s && s.isActiveAndEnabled) return s;
            var lights = Light.active;
            for (int i = 0; i < lights.Count; i++)
                if (lights[i].type == LightType.Directional) return lights[i];
            return null;
        }
    }
}
