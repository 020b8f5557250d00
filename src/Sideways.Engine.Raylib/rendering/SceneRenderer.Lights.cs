/*
 * Gathers the sun, ambient, fog and the point and spot lights for one camera, then narrows the
 * lights down for each lit mesh. SetFrameUniforms runs once per camera before its meshes: it picks
 * lights through ChooseLights, unpacks them into the light* arrays and sends the shared values to
 * the shaders. LitShaderFor then copies the lights that reach a mesh into the object* arrays and
 * returns the shader to draw it with. Only the first frameLights entries of the light* arrays are
 * valid; later ones keep old values.
 */
using System.Numerics;

namespace Sideways.Engine.Raylib;

internal sealed partial class SceneRenderer
{
    const float SpotEdgeSoftness = 0.15f;

    /// <summary>
    /// The light* arrays run in parallel: index i is the same light in each of them, nearest to the
    /// eye first.
    /// </summary>
    readonly Vector3[] lightPositions = new Vector3[ShaderSources.MaxLights];
    readonly Vector3[] lightColors = new Vector3[ShaderSources.MaxLights];
    readonly Vector3[] lightDirections = new Vector3[ShaderSources.MaxLights];
    readonly Vector3[] lightShapes = new Vector3[ShaderSources.MaxLights];
    /// <summary>
    /// Paired with chosenDistance, which holds squared distances to the eye in ascending order.
    /// </summary>
    readonly Light[] chosen = new Light[ShaderSources.MaxLights];
    readonly float[] chosenDistance = new float[ShaderSources.MaxLights];
    Vector3 sunDirection = -Vector3.UnitY, sunColor;
    int frameLights;
    readonly float[] lightRanges = new float[ShaderSources.MaxLights];
    readonly Vector3[] objectPositions = new Vector3[ShaderSources.MaxLights];
    readonly Vector3[] objectColors = new Vector3[ShaderSources.MaxLights];
    readonly Vector3[] objectDirections = new Vector3[ShaderSources.MaxLights];
    readonly Vector3[] objectShapes = new Vector3[ShaderSources.MaxLights];
    /// <summary>
    /// Switches a slot off: x makes the distance fade reach zero within a fraction of a millimetre
    /// if units are metres, while y and z leave the cone factor at 1, as for a point light.
    /// </summary>
    static readonly Vector3 NoLightShape = new(1e9f, -2f, 1f);

    void SetFrameUniforms(Vector3 eye)
    {
        var sun = RenderSettings.activeSun;
        if (sun != null)
        {
            // Local -Z is forward. TransformNormal leaves out the translation but keeps the scale,
            // so the result has to be normalized.
            sunDirection = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, sun.transform.localToWorldMatrix));
            sunColor = Convert.Rgb(sun.color) * sun.intensity;
        }
        else
        {
            // With no sun the direction stays a unit vector, and the black colour makes its term
            // add nothing.
            sunDirection = -Vector3.UnitY;
            sunColor = Vector3.Zero;
        }
        var ambient = Convert.Rgb(RenderSettings.ambientLight) * RenderSettings.ambientIntensity;
        // The clamp keeps the count within the fixed arrays and turns a negative setting into no
        // lights.
        int count = ChooseLights(eye, Math.Clamp(QualitySettings.pixelLightCount, 0, ShaderSources.MaxLights));
        for (int i = 0; i < count; i++)
        {
            var light = chosen[i];
            var m = light.transform.localToWorldMatrix;
            lightPositions[i] = m.Translation;
            lightColors[i] = Convert.Rgb(light.color) * light.intensity;
            lightDirections[i] = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, m));
            lightShapes[i] = Shape(light);
            lightRanges[i] = light.range;
        }
        frameLights = count;
        // Drops the references so this array does not keep removed lights alive.
        Array.Clear(chosen);
        var fog = Convert.Rgb(RenderSettings.fogColor);
        // Only the set in use gets this camera's values. LitShaderFor reads the same setting, so
        // it must not change between here and the last mesh.
        var lit = QualitySettings.perPixelLighting ? litShaders : vertexLitShaders;
        foreach (var shader in lit) shader.SetFrame(sunDirection, sunColor, ambient, eye, fog, RenderSettings.fogDensity, RenderSettings.fog);
        unlitShader.SetFrame(sunDirection, sunColor, ambient, eye, fog, RenderSettings.fogDensity, RenderSettings.fog);
        unlitUntexturedShader.SetFrame(sunDirection, sunColor, ambient, eye, fog, RenderSettings.fogDensity, RenderSettings.fog);
    }

    /// <summary>
    /// The lit shader for one object: the frame's lights whose reach touches the object's bounding
    /// sphere are loaded into it, and the variant with just enough slots is chosen.
    /// </summary>
    SurfaceShader LitShaderFor(GpuMesh gpu, in Matrix4x4 world)
    {
        var centre = Vector3.Transform(gpu.localCentre, world);
        // The rows of the matrix are the transformed local axes, so the longest row gives the
        // largest scale. A scale of (1, 2, 3) and a local radius of 2 give a radius of 6.
        float scale = MathF.Sqrt(MathF.Max(new Vector3(world.M11, world.M12, world.M13).LengthSquared(),
            MathF.Max(new Vector3(world.M21, world.M22, world.M23).LengthSquared(), new Vector3(world.M31, world.M32, world.M33).LengthSquared())));
        float radius = gpu.localRadius * scale;
        int n = 0;
        for (int i = 0; i < frameLights; i++)
        {
            // Two spheres overlap when their centres are no further apart than both radii
            // together. With range 10 and radius 2, a light 11 away stays (121 against 144) and
            // one 13 away is skipped (169).
            float reach = lightRanges[i] + radius;
            if (Vector3.DistanceSquared(lightPositions[i], centre) > reach * reach) continue;
            objectPositions[n] = lightPositions[i];
            objectColors[n] = lightColors[i];
            objectDirections[n] = lightDirections[i];
            objectShapes[n] = lightShapes[i];
            n++;
        }
        var variants = ShaderSources.LightVariants;
        // Three lights pass 0, 1 and 2 and stop at the variant for 4. The loop ends because n is
        // at most MaxLights, the last entry; the list must stay ascending and end with it.
        int v = 0;
        while (variants[v] < n) v++;
        // Slots the variant reads but no light fills would still hold an earlier object's light.
        // Black colour silences them, so position and direction can stay stale.
        for (int i = n; i < variants[v]; i++)
        {
            objectColors[i] = Vector3.Zero;
            objectShapes[i] = NoLightShape;
        }
        var shader = (QualitySettings.perPixelLighting ? litShaders : vertexLitShaders)[v];
        shader.SetLights(objectPositions, objectColors, objectDirections, objectShapes);
        return shader;
    }

    /// <summary>
    /// What the shader needs of a point or spot light: x = 1 / range² (the light fades as
    /// (1 − (d / range)²)² and is gone at its range), y = cosine of the cone's half angle (−2 for a point light: no cone), z = how sharply
    /// the cone's edge cuts off.
    /// </summary>
    internal static Vector3 Shape(Light light)
    {
        // The floor keeps the division finite for a zero or negative range; x is then 10,000 at
        // most.
        float range = MathF.Max(light.range, 0.01f);
        float inverseRangeSquared = 1f / (range * range);
        if (light.type != LightType.Spot) return new Vector3(inverseRangeSquared, -2f, 1f);
        // spotAngle is the full cone in degrees. For 60, outer is cos 30° = 0.866 and inner is cos
        // 25.5° = 0.903, so z is about 27 and the light rises from 0 to 1 between those two
        // angles.
        float outer = MathF.Cos(light.spotAngle * 0.5f * MathX.Deg2Rad);
        float inner = MathF.Cos(light.spotAngle * 0.5f * (1f - SpotEdgeSoftness) * MathX.Deg2Rad);
        // For very narrow cones the two cosines almost meet; the floor prevents a division by
        // zero.
        return new Vector3(inverseRangeSquared, outer, 1f / MathF.Max(inner - outer, 1e-4f));
    }

    /// <summary>The nearest point and spot lights to the eye, at most <paramref name="max"/>, into <see cref="chosen"/>.</summary>
    int ChooseLights(Vector3 eye, int max)
    {
        int n = 0;
        var lights = Light.active;
        for (int i = 0; i < lights.Count; i++)
        {
            var light = lights[i];
            // The test for max == 0 also protects the next check, which would otherwise read index
            // -1.
            if (light.type == LightType.Directional || light.intensity <= 0f || max == 0) continue;
            float d = Vector3.DistanceSquared(light.transform.position, eye);
            // Once full, the last slot holds the farthest light kept, so anything no nearer is
            // dropped and ties go to the earlier light.
            if (n == max && d >= chosenDistance[n - 1]) continue;
            // Takes a new slot while there is room, else overwrites the farthest, then shifts
            // farther lights back. With max 2 and squared distances 4, 9, 1, the 9 falls out and
            // the result is 1, 4.
            int j = n < max ? n++ : n - 1;
            while (j > 0 && chosenDistance[j - 1] > d)
            {
                chosen[j] = chosen[j - 1];
                chosenDistance[j] = chosenDistance[j - 1];
                j--;
            }
            chosen[j] = light;
            chosenDistance[j] = d;
        }
        return n;
    }
}
