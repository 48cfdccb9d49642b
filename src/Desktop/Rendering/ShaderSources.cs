/*
 * Holds GLSL 3.30 source for three pairs of shaders: lit surfaces, depth and sky. ShadowMap
 * compiles the depth pair and draws casters with it, and the SHADOWS variant of the lit shader
 * then compares against that picture, so the casters must be drawn first. The lit fragment source
 * is put together by a method from two flags, giving four possible programs over one shared body.
 * Stages are linked by name: a vertex output must keep the name and type of the fragment input it
 * feeds.
 */
namespace ConcreteCrown.Desktop.Rendering;

/// <summary>The GLSL of the lit surfaces and the sky. Positions arrive already mirrored into raylib's right-handed space.</summary>
internal static class ShaderSources
{
    /// <summary>
    /// The lit fragment body writes this size as a literal 4 in pointPos and pointColor, so change
    /// them together. A pointCount above it would index past those arrays.
    /// </summary>
    public const int MaxPointLights = 4;

    /// <summary>
    /// The normal is transformed with w = 0, so a translation in matNormal cannot shift it.
    /// fragPosition is in world space, where the fragment stage measures fog, shadows and lamp
    /// distances.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The lit surfaces' fragment shader, built with only the parts a frame needs. A software
    /// renderer runs every branch of a shader for every pixel, taken or not, so the sun's shadow
    /// lookup and the lamps' loop are compiled in only for the frames that use them.
    /// </summary>
    public static string LitFragment(bool shadows, bool pointLights) =>
        "#version 330\n" + (shadows ? "#define SHADOWS\n" : "") + (pointLights ? "#define POINT_LIGHTS\n" : "") + LitFragmentBody;

    /// <summary>
    /// Has no version line because LitFragment puts it first, ahead of the defines. The texel of
    /// 1/1024 must match ShadowMap.Size. Points outside the shadow picture keep their full sun;
    /// inside, three lit taps of four leave 0.75 of it. A lamp's w is its reach: at half of it fall
    /// is 0.5, so the light is scaled by 0.25. Emission is added after lighting and so is not
    /// dimmed by shade, and fog covers unlit surfaces too.
    /// </summary>
    private const string LitFragmentBody = """
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 texScale;
        uniform vec2 texOffset;
        uniform vec3 emission;
        uniform int unlit;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        #ifdef SHADOWS
        uniform sampler2D texture1;
        uniform mat4 lightVP;
        #endif
        #ifdef POINT_LIGHTS
        uniform int pointCount;
        uniform vec4 pointPos[4];
        uniform vec3 pointColor[4];
        #endif
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord * texScale + texOffset) * colDiffuse * fragColor;
            vec3 color = base.rgb;
            if (unlit == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float sun = max(dot(n, toSun), 0.0);
                #ifdef SHADOWS
                if (sun > 0.0)
                {
                    vec4 ls = lightVP * vec4(fragPosition, 1.0);
                    vec3 p = ls.xyz / ls.w * 0.5 + 0.5;
                    if (p.x > 0.0 && p.x < 1.0 && p.y > 0.0 && p.y < 1.0 && p.z < 1.0)
                    {
                        // Bias grows as the surface turns from the sun; four taps soften the edge.
                        float bias = 0.0006 + 0.0025 * (1.0 - sun);
                        vec2 texel = vec2(1.0 / 1024.0);
                        float lit = 0.0;
                        lit += step(p.z - bias, texture(texture1, p.xy + vec2(-0.5, -0.5) * texel).r);
                        lit += step(p.z - bias, texture(texture1, p.xy + vec2(0.5, -0.5) * texel).r);
                        lit += step(p.z - bias, texture(texture1, p.xy + vec2(-0.5, 0.5) * texel).r);
                        lit += step(p.z - bias, texture(texture1, p.xy + vec2(0.5, 0.5) * texel).r);
                        sun *= lit * 0.25;
                    }
                }
                #endif
                vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
                vec3 light = ambient + sunColor * sun;
                #ifdef POINT_LIGHTS
                for (int i = 0; i < pointCount; i++)
                {
                    vec3 d = pointPos[i].xyz - fragPosition;
                    float dist = length(d);
                    float fall = clamp(1.0 - dist / pointPos[i].w, 0.0, 1.0);
                    light += pointColor[i] * fall * fall * max(dot(n, d / max(dist, 0.001)), 0.0);
                }
                #endif
                color = color * light;
            }
            color += emission;
            float fog = clamp((length(fragPosition - viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            color = mix(color, fogColor, fog * fog * (3.0 - 2.0 * fog));
            finalColor = vec4(color, base.a);
        }
        """;

    public const string DepthVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main()
        {
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// ShadowMap's framebuffer has a depth attachment and no colour texture, so this white goes
    /// unused; the depth the rasteriser writes is the result.
    /// </summary>
    public const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// The untransformed vertex position serves as the view direction, so the sky mesh must
    /// surround its own origin.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        out vec3 direction;
        void main()
        {
            direction = vertexPosition;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Interpolation changes the direction's length, hence the normalize. The branch on d.y keeps
    /// pow's base from going negative, and both sides meet at skyHorizon when d.y is 0. toSun must
    /// be unit length: at s = 0.99 the 900th power is about 0.0001, so the disc is gone, while the
    /// wide glow still adds about 0.16 of sunColor.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec3 direction;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        uniform vec3 toSun;
        uniform vec3 sunColor;
        uniform int sunDisc;
        out vec4 finalColor;
        void main()
        {
            vec3 d = normalize(direction);
            vec3 c = d.y >= 0.0 ? mix(skyHorizon, skyTop, pow(d.y, 0.6)) : mix(skyHorizon, skyGround, pow(-d.y, 0.5));
            if (sunDisc != 0)
            {
                float s = max(dot(d, toSun), 0.0);
                c += sunColor * (pow(s, 900.0) * 2.5 + pow(s, 12.0) * 0.18);
            }
            finalColor = vec4(c, 1.0);
        }
        """;
}
