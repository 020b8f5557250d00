/*
 * Compiles one vertex/fragment pair, looks up its uniform locations once, and pushes values to
 * them before meshes are drawn through `material`. Construction does the name lookups, so the
 * setters work from stored integers. SetFrame sends sun, ambient, eye and fog; SetLights and
 * SetObject send what differs between objects. Uniform values stay in the GL program until
 * overwritten, so an object drawn without its own calls takes on the previous object's values.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Sideways.Engine.Raylib;

/// <summary>A surface shader (lit or unlit) with its uniform locations, set once per camera and per object. Uniforms a shader lacks are skipped.</summary>
internal sealed class SurfaceShader : IDisposable
{
    /// <summary>
    /// Owned here and released in Dispose; `material` carries a copy of the same handle.
    /// </summary>
    public readonly Shader shader;
    public Raylib_cs.Material material;
    /// <summary>
    /// GetShaderLocation gives -1 for a name the linked program does not have, and setting a
    /// uniform at -1 has no effect.
    /// </summary>
    readonly int objectColor, emission, lit, uvTransform, sunDirection, sunColor, ambientColor, viewPos, fogColor,
        fogCoefficient, lightPosition, lightColor, lightDirection, lightShape;

    /// <summary>Point/spot lights this shader takes per object (a fixed number: see <see cref="ShaderSources.LightVariants"/>).</summary>
    public readonly int lightSlots;

    public SurfaceShader(string name, string vertexSource, string fragmentSource, int lightSlots = 0)
    {
        this.lightSlots = lightSlots;
        shader = LoadShaderFromMemory(vertexSource, fragmentSource);
        if (!IsShaderValid(shader)) throw new InvalidOperationException($"the {name} shader did not compile (see the log above)");
        objectColor = GetShaderLocation(shader, "objectColor");
        emission = GetShaderLocation(shader, "emission");
        lit = GetShaderLocation(shader, "lit");
        uvTransform = GetShaderLocation(shader, "uvTransform");
        sunDirection = GetShaderLocation(shader, "sunDirection");
        sunColor = GetShaderLocation(shader, "sunColor");
        ambientColor = GetShaderLocation(shader, "ambientColor");
        viewPos = GetShaderLocation(shader, "viewPos");
        fogColor = GetShaderLocation(shader, "fogColor");
        fogCoefficient = GetShaderLocation(shader, "fogCoefficient");
        lightPosition = GetShaderLocation(shader, "lightPosition");
        lightColor = GetShaderLocation(shader, "lightColor");
        lightDirection = GetShaderLocation(shader, "lightDirection");
        lightShape = GetShaderLocation(shader, "lightShape");
        material = LoadMaterialDefault();
        // The default material comes with raylib's own shader; without this swap, meshes drawn
        // with it would ignore the uniforms set here.
        material.Shader = shader;
    }

    public void SetFrame(Vector3 sunDir, Vector3 sun, Vector3 ambient, Vector3 eye, Vector3 fog, float density, bool fogOn)
    {
        SetShaderValue(shader, sunDirection, sunDir, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, sunColor, sun, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, ambientColor, ambient, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, viewPos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, fogColor, fog, ShaderUniformDataType.Vec3);
        // exp(-(density·d)²) = exp2(-density²·log2(e)·d²)
        float coefficient = fogOn ? density * density * 1.4426950f : 0f;
        // Sent without the formula's minus sign. Density 0.02 gives 0.0004 · 1.4427 ≈ 0.000577; at
        // distance 50 the exponent is about -1.4427, and exp2 of that is 0.368, the same as
        // exp(-1). With fog off the 0 gives exp2(0) = 1 at every distance, whatever the density.
        SetShaderValue(shader, fogCoefficient, coefficient, ShaderUniformDataType.Float);
    }

    /// <summary>The lights of one object: the first <see cref="lightSlots"/> entries of each array.</summary>
    public void SetLights(Vector3[] positions, Vector3[] colors, Vector3[] directions, Vector3[] shapes)
    {
        // With no slots the arrays are not touched, so they may be empty.
        if (lightSlots == 0) return;
        // The count is lightSlots, not the array's length: each array needs at least that many
        // entries, and slots without a light are uploaded too, so leftovers from an earlier object
        // would be sent again.
        SetShaderValueV(shader, lightPosition, (Span<Vector3>)positions, ShaderUniformDataType.Vec3, lightSlots);
        SetShaderValueV(shader, lightColor, (Span<Vector3>)colors, ShaderUniformDataType.Vec3, lightSlots);
        SetShaderValueV(shader, lightDirection, (Span<Vector3>)directions, ShaderUniformDataType.Vec3, lightSlots);
        SetShaderValueV(shader, lightShape, (Span<Vector3>)shapes, ShaderUniformDataType.Vec3, lightSlots);
    }

    public void SetObject(Vector4 color, Vector3 glow, bool isLit, Vector4 uv)
    {
        SetShaderValue(shader, objectColor, color, ShaderUniformDataType.Vec4);
        SetShaderValue(shader, emission, glow, ShaderUniformDataType.Vec3);
        SetShaderValue(shader, lit, isLit ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(shader, uvTransform, uv, ShaderUniformDataType.Vec4);
    }

    /// <summary>
    /// The handle inside `material` is dead after this, so nothing may be drawn with it any more.
    /// </summary>
    public void Dispose()
    {
        UnloadShader(shader);
    }
}
