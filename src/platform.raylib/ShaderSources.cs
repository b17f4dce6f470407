/*
 * Holds the GLSL text of two vertex and fragment pairs that work in sequence. The depth pair draws
 * the scene from the sun's side, and the lit pair then samples that result as shadowMap to decide
 * how much sun reaches each pixel. For the comparison to hold, lightVP in the lit pass must be the
 * matrix the depth pass received as mvp. Both vertex shaders place vertices through
 * instanceTransform, so mvp carries only view and projection.
 */
namespace Tankbattle.Platform.Raylib;

/// <summary>
/// GLSL 3.30 programs: a lit surface (sun with a shadow map, ambient, a few point lights, fog)
/// and a depth-only pass for the shadow map. Every mesh draws instanced, with its instance matrix
/// at a fixed attribute location that no mesh attribute uses.
/// </summary>
public static class ShaderSources
{
    /// <summary>
    /// The fragment shader spells this number out in its three point light arrays and its loop
    /// bound, so change them together.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// Normals go through the inverse transpose so that they stay perpendicular to the surface
    /// under uneven scaling; the instance matrix must therefore be invertible. The fragment shader
    /// normalises them again after interpolation.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform mat4 lightVP;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out vec4 fragLightPos;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            fragLightPos = lightVP * world;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// sunDir points from the sun towards the scene and must have unit length, as it is used
    /// unnormalised. Shadow is the lit share of nine neighbouring texels, and points outside the
    /// map count as lit. With 3 of 9 lit and shadowStrength 0.6, shade is 1 - 0.6 × (1 - 1/3) =
    /// 0.6. Bias grows at grazing angles to keep surfaces from shadowing themselves: ndl 0.5 gives
    /// 0.002. Fog needs fogRange.y above fogRange.x, which also avoids dividing by zero; a range of
    /// 100 to 300 gives a quarter fog at distance 150.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in vec4 fragLightPos;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform vec4 colDiffuse;
        uniform vec2 uvScale;
        uniform vec2 uvOffset;
        uniform int unlit;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform float shadowStrength;
        uniform float shadowTexel;
        uniform int useShadow;
        uniform int pointCount;
        uniform vec3 pointPos[4];
        uniform vec3 pointColor[4];
        uniform float pointRange[4];
        out vec4 finalColor;

        float lit(vec3 n, float ndl)
        {
            vec3 p = fragLightPos.xyz / fragLightPos.w * 0.5 + 0.5;
            if (p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float bias = max(0.004 * (1.0 - ndl), 0.0008);
            float sum = 0.0;
            for (int x = -1; x <= 1; x++)
                for (int y = -1; y <= 1; y++)
                    sum += p.z - bias > texture(shadowMap, p.xy + vec2(x, y) * shadowTexel).r ? 0.0 : 1.0;
            return sum / 9.0;
        }

        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * uvScale + uvOffset) * colDiffuse * fragColor;
            if (unlit == 1) { finalColor = base; return; }
            vec3 n = normalize(fragNormal);
            if (!gl_FrontFacing) n = -n;
            vec3 toSun = -sunDir;
            float ndl = max(dot(n, toSun), 0.0);
            float shade = (useShadow == 1 && ndl > 0.0) ? lit(n, ndl) : 1.0;
            shade = 1.0 - shadowStrength * (1.0 - shade);
            vec3 light = ambient * (0.8 + 0.2 * n.y) + sunColor * ndl * shade;
            vec3 toEye = normalize(viewPos - fragPosition);
            float spec = pow(max(dot(n, normalize(toSun + toEye)), 0.0), 32.0) * 0.12 * shade;
            for (int i = 0; i < 4; i++)
            {
                if (i >= pointCount) break;
                vec3 d = pointPos[i] - fragPosition;
                float dist = length(d);
                float fall = clamp(1.0 - dist / pointRange[i], 0.0, 1.0);
                light += pointColor[i] * fall * fall * max(dot(n, d / max(dist, 0.0001)), 0.0);
            }
            vec3 color = base.rgb * light + sunColor * spec;
            if (fogRange.y > fogRange.x)
            {
                float f = clamp((length(viewPos - fragPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f);
            }
            finalColor = vec4(color, base.a);
        }
        """;

    /// <summary>
    /// The instance matrix stays at location 10, as in the lit vertex shader, so the same instance
    /// attribute setup serves both passes.
    /// </summary>
    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The constant colour carries no information: the depth comes from gl_Position through the
    /// ordinary depth write.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;
}
