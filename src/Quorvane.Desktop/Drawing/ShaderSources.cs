namespace Quorvane.Desktop.Drawing;

/// <summary>The GLSL of the world's shaders (OpenGL 3.3 core).</summary>
internal static class ShaderSources
{
    /// <summary>The lit surface: sunlight with soft shadows, sky-to-ground ambient, glow, tint and haze.
    /// Corners arrive in world space. Faces are shaded flat: each triangle takes its light from its last
    /// corner (the renderer's provoking corner), which carries its face's normal, so the light is worked
    /// out once per face here and the pixels only add what the shadow map leaves of the sunlight. What
    /// varies across a face is kept to one vector (the software renderer sets up every such vector of
    /// every triangle on the drawing thread): where the pixel lies in the shadow map, and how clear the
    /// haze leaves it. How strongly a shadow darkens follows from the first, as a plane across the map.</summary>
    public const string LitVertex = """
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec4 inColor;
        layout(location = 2) in vec4 inTint;
        layout(location = 3) in vec4 inGlow;
        layout(location = 4) in vec3 inNormal;
        uniform mat4 viewProjection;
        uniform vec3 cameraPos;
        uniform vec2 fogRange;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambientSky;
        uniform vec3 ambientGround;
        // The face's light besides the sun (with the sun when there are no shadows), and its alpha.
        flat out vec4 faceLight;
        #ifdef SHADOWS
        uniform mat4 lightViewProjection;
        flat out vec3 faceSun;
        // xyz: the place in the shadow map; w: how clear of the haze.
        out vec4 shade;
        #else
        out float clearness;
        #endif
        void main()
        {
            // The face's colour is faceLight + faceSun * (what the shadow leaves of the sun), seen through
            // the haze: clearness of it, the rest the haze's colour. Tint and glow are folded in here.
            vec3 n = normalize(inNormal);
            float direct = max(dot(n, -lightDir), 0.0);
            vec3 ambient = mix(ambientGround, ambientSky, n.y * 0.5 + 0.5);
            vec3 base = inColor.rgb * (1.0 - inTint.a);
            vec3 light = base * ambient + inGlow.rgb * (1.0 - inTint.a) + inTint.rgb * inTint.a;
            vec3 sun = base * lightColor * direct;
            float f = clamp((distance(inPosition, cameraPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
        #ifdef SHADOWS
            faceLight = vec4(light, inColor.a);
            faceSun = sun;
            shade = vec4((lightViewProjection * vec4(inPosition, 1.0)).xyz * 0.5 + 0.5, 1.0 - f * f);
        #else
            faceLight = vec4(light + sun, inColor.a);
            clearness = 1.0 - f * f;
        #endif
            gl_Position = viewProjection * vec4(inPosition, 1.0);
        }
        """;

    /// <summary>The lit surface's pixels: the face's light, with SHADOWS defined less what filtered lookups of
    /// the shadow map take from its sunlight, then the haze. (Branches do not save work on a software
    /// renderer, so shadows are a separate build of the shader.)</summary>
    public const string LitFragment = """
        flat in vec4 faceLight;
        uniform vec3 fogColor;
        #ifdef SHADOWS
        flat in vec3 faceSun;
        in vec4 shade;
        uniform sampler2DShadow shadowMap;
        uniform float shadowStrength;
        uniform vec2 shadowSpread;
        // How strongly a shadow darkens at a place in the map (full near the eye, fading out towards the
        // shadow distance), as a plane: the map's place is a linear function of the world's.
        uniform vec4 shadowFade;
        #else
        in float clearness;
        #endif
        out vec4 finalColor;

        void main()
        {
        #ifdef SHADOWS
            vec3 shadowCoord = shade.xyz;
            float clearness = shade.w;
            float shadowed = clamp(dot(vec4(shadowCoord, 1.0), shadowFade), 0.0, 1.0);
            // Four lookups half a texel either way, each comparing and blending the four nearest texels:
            // a soft edge three texels wide, with no steps where it runs across the texels.
            float lit = texture(shadowMap, shadowCoord + vec3(-shadowSpread.x, -shadowSpread.y, 0.0))
                + texture(shadowMap, shadowCoord + vec3(shadowSpread.x, -shadowSpread.y, 0.0))
                + texture(shadowMap, shadowCoord + vec3(-shadowSpread.x, shadowSpread.y, 0.0))
                + texture(shadowMap, shadowCoord + vec3(shadowSpread.x, shadowSpread.y, 0.0));
            float sun = 1.0 - shadowStrength * shadowed * (1.0 - 0.25 * lit);
            vec3 lit3 = faceLight.rgb + faceSun * sun;
        #else
            vec3 lit3 = faceLight.rgb;
        #endif
            finalColor = vec4(lit3 * clearness + fogColor * (1.0 - clearness), faceLight.a);
        }
        """;

    /// <summary>A shader stage's source for this graphics library, with or without the shadows' part.</summary>
    public static string Build(string body, bool shadows) => "#version 330\n" + (shadows ? "#define SHADOWS\n" : "") + body;

    /// <summary>Depth only, from the light.</summary>
    public const string DepthVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        uniform mat4 viewProjection;
        void main() { gl_Position = viewProjection * vec4(inPosition, 1.0); }
        """;

    public const string DepthFragment = """
        #version 330
        void main() { }
        """;

    /// <summary>Copies depth texel for texel from a map of the same size: rectangles given in clip space.</summary>
    public const string DepthCopyVertex = """
        #version 330
        layout(location = 0) in vec2 inPosition;
        void main() { gl_Position = vec4(inPosition, 0.0, 1.0); }
        """;

    public const string DepthCopyFragment = """
        #version 330
        uniform sampler2D source;
        void main() { gl_FragDepth = texelFetch(source, ivec2(gl_FragCoord.xy), 0).r; }
        """;

    /// <summary>Particles: camera-facing quads, a soft dot (or a plain square where the corner is 0).</summary>
    public const string ParticleVertex = """
        #version 330
        layout(location = 0) in vec3 inPosition;
        layout(location = 1) in vec4 inColor;
        layout(location = 2) in vec2 inCorner;
        uniform mat4 viewProjection;
        out vec4 color;
        out vec2 corner;
        void main()
        {
            color = inColor;
            corner = inCorner;
            gl_Position = viewProjection * vec4(inPosition, 1.0);
        }
        """;

    public const string ParticleFragment = """
        #version 330
        in vec4 color;
        in vec2 corner;
        out vec4 finalColor;
        void main()
        {
            float d = length(corner);
            float a = color.a * (1.0 - smoothstep(0.55, 1.0, d));
            if (a <= 0.004) discard;
            finalColor = vec4(color.rgb * (1.0 + 0.35 * (1.0 - d)), a);
        }
        """;
}
