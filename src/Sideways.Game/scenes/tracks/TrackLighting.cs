/*
 * Turns time, weather and location into a table of colours and sun angles, then writes it to the
 * renderer. For only chooses a Look and changes nothing, while Apply sets the global
 * RenderSettings and builds the sun from it. The two are separate calls, so the caller holds the
 * Look in between and can read roadTint, which Apply does not use.
 */
using System.Numerics;
using Sideways.Engine;

namespace Sideways.Game.Scenes.Tracks;

/// <summary>Sky, sun, ambient light and fog for a time of day and weather; indoors the garage keeps its own dim light.</summary>
public static class TrackLighting
{
    /// <summary>
    /// Elevation and azimuth are in degrees. The many neighbouring colours and floats are passed by
    /// position, so a changed order here must be repeated in each preset below.
    /// </summary>
    public readonly record struct Look(Color skyTop, Color skyHorizon, Color skyBottom, Color sun, float sunIntensity,
        float sunElevation, float sunAzimuth, Color ambient, Color fog, float fogDensity, Color roadTint);

    public static Look For(TimeOfDay time, Weather weather, TrackLocation location)
    {
        // Tested before weather and time, so neither affects the garage.
        if (location == TrackLocation.Garage)
            return new Look(new(0.18f, 0.18f, 0.2f), new(0.3f, 0.3f, 0.32f), new(0.15f, 0.15f, 0.15f), new(0.9f, 0.9f, 0.85f), 0.35f,
                70f, 200f, new(0.42f, 0.42f, 0.45f), new(0.16f, 0.16f, 0.18f), 0.006f, new(0.42f, 0.42f, 0.44f));
        // Rain outranks the time of day: a rainy night gets the same look as a rainy noon.
        if (weather == Weather.Rain)
            return new Look(new(0.32f, 0.35f, 0.4f), new(0.55f, 0.58f, 0.62f), new(0.3f, 0.3f, 0.32f), new(0.75f, 0.78f, 0.82f), 0.45f,
                55f, 160f, new(0.42f, 0.45f, 0.5f), new(0.5f, 0.53f, 0.57f), 0.010f, new(0.22f, 0.23f, 0.26f));
        // The last arm serves Noon and any value not named above it.
        return time switch
        {
            TimeOfDay.Morning => new Look(new(0.42f, 0.58f, 0.85f), new(0.98f, 0.82f, 0.66f), new(0.4f, 0.36f, 0.32f),
                new(1f, 0.86f, 0.7f), 0.95f, 14f, 95f, new(0.55f, 0.55f, 0.62f), new(0.9f, 0.82f, 0.74f), 0.005f, new(0.36f, 0.36f, 0.38f)),
            TimeOfDay.Evening => new Look(new(0.22f, 0.22f, 0.48f), new(1f, 0.55f, 0.3f), new(0.3f, 0.22f, 0.2f),
                new(1f, 0.58f, 0.32f), 0.85f, 7f, 265f, new(0.48f, 0.38f, 0.42f), new(0.85f, 0.52f, 0.36f), 0.005f, new(0.34f, 0.32f, 0.33f)),
            TimeOfDay.Night => new Look(new(0.01f, 0.02f, 0.06f), new(0.06f, 0.08f, 0.16f), new(0.02f, 0.02f, 0.03f),
                new(0.55f, 0.62f, 0.9f), 0.18f, 40f, 220f, new(0.13f, 0.15f, 0.24f), new(0.04f, 0.05f, 0.09f), 0.006f, new(0.3f, 0.3f, 0.33f)),
            _ => new Look(new(0.25f, 0.47f, 0.85f), new(0.75f, 0.86f, 0.97f), new(0.35f, 0.33f, 0.3f),
                new(1f, 0.97f, 0.9f), 1.1f, 62f, 150f, new(0.55f, 0.6f, 0.7f), new(0.75f, 0.83f, 0.92f), 0.0025f, new(0.36f, 0.36f, 0.38f)),
        };
    }

    /// <summary>Applies a look to the scene's surroundings and creates its sun; returns the sun.</summary>
    public static Light Apply(Look look, Transform parent)
    {
        RenderSettings.skyTopColor = look.skyTop;
        RenderSettings.skyHorizonColor = look.skyHorizon;
        RenderSettings.skyBottomColor = look.skyBottom;
        RenderSettings.ambientLight = look.ambient;
        // Reset to 1 so that the ambient colour alone sets the strength.
        RenderSettings.ambientIntensity = 1f;
        // A density of 0 switches fog off altogether.
        RenderSettings.fog = look.fogDensity > 0f;
        RenderSettings.fogColor = look.fog;
        RenderSettings.fogDensity = look.fogDensity;

        // Each call adds another sun under parent; an earlier one is not removed.
        var sunObject = new GameObject("Sun", parent);
        float e = look.sunElevation * MathX.Deg2Rad, a = look.sunAzimuth * MathX.Deg2Rad;
        // azimuth from the north (−z) towards the east (+x); the light shines from the sun down to the ground
        var towardsSun = new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), -MathF.Cos(e) * MathF.Cos(a));
        // Negated because a light shines along its forward axis. For morning, 14° up at 95°,
        // towardsSun is about (0.97, 0.24, 0.08): low in the east. Keep elevations below 90°,
        // where the direction would be parallel to the up vector.
        sunObject.transform.rotation = MathX.LookRotation(-towardsSun, Vector3.UnitY);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.color = look.sun;
        sun.intensity = look.sunIntensity;
        RenderSettings.sun = sun;
        return sun;
    }
}
