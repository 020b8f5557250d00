namespace Sideways.Engine.Raylib;

/// <summary>GLSL 330 sources of the scene shaders. Names of attributes and matrices follow what raylib fills in by itself.</summary>
internal static class ShaderSources
{
    public const int MaxLights = 8;

    // Sun, ambient and fog are worked out per vertex (smooth on the large, flat faces of roads and
    // cars); only the point and spot lights, which fall off within metres, are lit per pixel. A face
    // seen from behind (two-sided materials) is lit from its other side.
    public static readonly string SurfaceVertex = VertexLitSurfaceVertex(0);

    // The lower quality levels light point and spot lights per vertex too: far cheaper on software GL,
    // where every pixel pays for the light loop, at the price of coarse pools of light on large faces.
    public static string VertexLitSurfaceVertex(int lightCount) => "#version 330\n#define LIGHT_COUNT " + lightCount + "\n" + """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec3 viewPos;
        uniform float fogCoefficient;
        #if LIGHT_COUNT > 0
        uniform vec3 lightPosition[LIGHT_COUNT];
        uniform vec3 lightColor[LIGHT_COUNT];
        uniform vec3 lightDirection[LIGHT_COUNT];
        uniform vec3 lightShape[LIGHT_COUNT];
        #endif
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        out vec4 fragLightFog;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragColor = vertexColor;
            vec3 v = viewPos - fragPosition;
            vec3 n = dot(fragNormal, v) >= 0.0 ? fragNormal : -fragNormal;
            vec3 light = ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);
        #if LIGHT_COUNT > 0
            for (int i = 0; i < LIGHT_COUNT; i++)
            {
                vec3 toLight = lightPosition[i] - fragPosition;
                float reach = max(1.0 - dot(toLight, toLight) * lightShape[i].x, 0.0);
                vec3 l = normalize(toLight);
                float cone = clamp((dot(-l, lightDirection[i]) - lightShape[i].y) * lightShape[i].z, 0.0, 1.0);
                light += lightColor[i] * (max(dot(n, l), 0.0) * reach * reach * cone);
            }
        #endif
            fragLightFog = vec4(light, exp2(-fogCoefficient * dot(v, v)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>Numbers of point/spot lights the lit shader is built for; an object uses the smallest that holds the lights reaching it.</summary>
    public static readonly int[] LightVariants = { 0, 1, 2, 4, MaxLights };

    // The per-vertex sun and ambient plus LIGHT_COUNT point/spot lights per pixel, then fog. The light
    // count is fixed when the shader is built: software GL pays for a loop bound it cannot see, even
    // for no lights, so every object takes the variant for the lights that actually reach it.
    public static string SurfaceFragment(int lightCount) => "#version 330\n#define LIGHT_COUNT " + lightCount + "\n" + """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        in vec4 fragLightFog;
        uniform sampler2D texture0;
        uniform vec4 objectColor;
        uniform vec3 emission;
        uniform vec3 fogColor;
        #if LIGHT_COUNT > 0
        uniform vec3 lightPosition[LIGHT_COUNT];
        uniform vec3 lightColor[LIGHT_COUNT];
        uniform vec3 lightDirection[LIGHT_COUNT];
        uniform vec3 lightShape[LIGHT_COUNT];
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 albedo = texture(texture0, fragTexCoord) * objectColor * fragColor;
            vec3 light = fragLightFog.rgb;
        #if LIGHT_COUNT > 0
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            for (int i = 0; i < LIGHT_COUNT; i++)
            {
                vec3 toLight = lightPosition[i] - fragPosition;
                float reach = max(1.0 - dot(toLight, toLight) * lightShape[i].x, 0.0);
                vec3 l = normalize(toLight);
                float cone = clamp((dot(-l, lightDirection[i]) - lightShape[i].y) * lightShape[i].z, 0.0, 1.0);
                light += lightColor[i] * (max(dot(n, l), 0.0) * reach * reach * cone);
            }
        #endif
            vec3 rgb = albedo.rgb * light + emission;
            finalColor = vec4(mix(fogColor, rgb, fragLightFog.a), albedo.a);
        }
        """;

    // Unlit kinds (plain colour, additive glow): fewer values passed per vertex than the lit shader,
    // which is what software GL pays for per triangle; fog is worked out per vertex.
    public const string UnlitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 uvTransform;
        uniform vec3 viewPos;
        uniform float fogCoefficient;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out float fragFog;
        void main()
        {
            vec3 v = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
            fragFog = exp2(-fogCoefficient * dot(v, v));
            fragTexCoord = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 objectColor;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord) * objectColor * fragColor;
            finalColor = vec4(mix(fogColor, c.rgb, fragFog), c.a);
        }
        """;

    // Unlit and without a texture (vertex-coloured marks, plain glow): colour and fog are finished per
    // vertex, so each triangle carries one value and each pixel only copies it. Software GL sets up
    // every value per triangle and samples textures per pixel; a white texture is not worth either.
    public const string UnlitUntexturedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform vec4 objectColor;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform float fogCoefficient;
        out vec4 fragColor;
        void main()
        {
            vec3 v = viewPos - vec3(matModel * vec4(vertexPosition, 1.0));
            vec4 c = objectColor * vertexColor;
            fragColor = vec4(mix(fogColor, c.rgb, exp2(-fogCoefficient * dot(v, v))), c.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitUntexturedFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    // Particles without a texture of their own: the soft round dot (alpha falling smoothly from the
    // middle to nothing at the edge) is worked out from the quad's corner coordinates instead of
    // sampled from a picture of it, which is cheaper per pixel on software GL and as smooth.
    public const string SoftDotVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragOffset;
        out vec4 fragColor;
        void main()
        {
            fragOffset = vertexTexCoord * 2.0 - 1.0;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string SoftDotFragment = """
        #version 330
        in vec2 fragOffset;
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            float a = clamp(1.0 - length(fragOffset), 0.0, 1.0);
            finalColor = vec4(fragColor.rgb, fragColor.a * a * a * (3.0 - 2.0 * a));
        }
        """;

    // The sky dome around the eye, its colours made per vertex on the CPU; pushed to the far end of the
    // depth range so it lies behind everything, however small the dome.
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            vec4 p = mvp * vec4(vertexPosition, 1.0);
            gl_Position = vec4(p.xy, p.w * 0.99999, p.w);
        }
        """;

    public const string SkyFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;
}
