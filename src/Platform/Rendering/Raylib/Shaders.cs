namespace Railshot.Platform.Rendering.Raylib;

/// <summary>GLSL 330 programs of the window renderer.</summary>
internal static class Shaders
{
    // Per-instance data sits at fixed attribute slots after the mesh's own (0..5).
    public const int InstanceModelLocation = 8;
    public const int InstanceColorLocation = 12;
    public const int InstanceExtraLocation = 13;
    public const int InstanceShadeLocation = 14;

    /// <summary>Meshes: every copy brings its placement, colour and a spare vector; channel 3 rides in the tangent slot.</summary>
    public const string MeshVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 4) in vec4 vertexTangent;
        layout(location = 8) in mat4 instanceModel;
        layout(location = 12) in vec4 instanceColor;
        layout(location = 13) in vec4 instanceExtra;
        layout(location = 14) in vec4 instanceShade;

        uniform mat4 viewProj;
        uniform int outline;
        uniform vec3 eyePos;
        uniform vec3 eyeForward;
        uniform mat4 lightViewProj;
        uniform float normalOffset;

        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragWorld;
        out vec4 fragShadow;
        out vec4 fragShade;

        void main()
        {
            // Normals through the inverse scale, so stretched boxes still light right.
            vec3 s2 = vec3(dot(instanceModel[0].xyz, instanceModel[0].xyz),
                           dot(instanceModel[1].xyz, instanceModel[1].xyz),
                           dot(instanceModel[2].xyz, instanceModel[2].xyz));
            vec3 n = normalize(mat3(instanceModel) * (vertexNormal / max(s2, vec3(1e-8))));
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            if (outline == 1)
            {
                // The fill's shell: out along the smoothed normal of channel 3 (the own normal where that
                // channel holds zeros), by a width that scales with depth so it reads the same at any distance.
                vec3 smoothN = dot(vertexTangent.xyz, vertexTangent.xyz) > 1e-6 ? vertexTangent.xyz : vertexNormal;
                vec3 wn = normalize(mat3(instanceModel) * (smoothN / max(s2, vec3(1e-8))));
                float depth = max(dot(world.xyz - eyePos, eyeForward), 0.0);
                world.xyz += wn * depth * instanceExtra.x / 1000.0;
                fragUV = vertexTexCoord;
            }
            else if (outline == 2)
            {
                fragUV = vertexTexCoord;
            }
            else
            {
                fragUV = instanceExtra.xy + vertexTexCoord * instanceExtra.zw;
            }
            fragNormal = n;
            fragColor = instanceColor;
            fragWorld = world.xyz;
            // Looked up a little out along the normal: a surface never shadows itself (no acne), and the
            // offset is too small to open a gap where a figure stands.
            fragShadow = lightViewProj * vec4(world.xyz + n * normalOffset, 1.0);
            fragShade = instanceShade;
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>
    /// Lit surfaces: a hemisphere of sky above and ground bounce below (a little brighter towards the sun, so
    /// every face of a box differs), the sun through its shadow map, a rim on figures, then fog. The shadow's
    /// taps are fixed when the program is built (0 none, 1 low, 4 high), so a setting costs only what it uses.
    /// </summary>
    public static string MeshFragment(int shadowTaps, bool cutout) => MeshFragmentSource
        .Replace("#define SHADOW_TAPS 0", $"#define SHADOW_TAPS {shadowTaps}")
        .Replace("#define CUTOUT 0", $"#define CUTOUT {(cutout ? 1 : 0)}");

    private const string MeshFragmentSource = """
        #version 330
        #define SHADOW_TAPS 0
        #define CUTOUT 0
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragWorld;
        in vec4 fragShadow;
        in vec4 fragShade;

        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        uniform vec3 rimColor;
        uniform vec3 cameraPos;
        uniform int fogMode;
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        uniform int shading;
        #if SHADOW_TAPS > 0
        uniform sampler2DShadow shadowMap;
        // x: one texel in map units, y: depth bias, z and w: where the shadows fade out, in metres from the camera.
        uniform vec4 shadowParams;
        #endif

        out vec4 finalColor;

        float SunShadow()
        {
        #if SHADOW_TAPS == 0
            return 1.0;
        #else
            vec3 p = fragShadow.xyz / fragShadow.w * 0.5 + 0.5;
            vec2 edge = abs(p.xy - 0.5) * 2.0;
            float reach = max(max(edge.x, edge.y), smoothstep(shadowParams.z, shadowParams.w, distance(fragWorld, cameraPos)));
            if (reach >= 1.0 || p.z >= 1.0) return 1.0;
            float ref = p.z - shadowParams.y;
            float d = shadowParams.x;
            float lit = 0.0;
            // Every tap is itself a filtered 2x2 comparison: low takes one, high spreads four over a wider edge.
        #if SHADOW_TAPS == 1
            lit = textureLod(shadowMap, vec3(p.xy, ref), 0.0);
        #else
            lit += textureLod(shadowMap, vec3(p.xy + vec2(-0.75, -0.75) * d, ref), 0.0);
            lit += textureLod(shadowMap, vec3(p.xy + vec2(0.75, -0.75) * d, ref), 0.0);
            lit += textureLod(shadowMap, vec3(p.xy + vec2(-0.75, 0.75) * d, ref), 0.0);
            lit += textureLod(shadowMap, vec3(p.xy + vec2(0.75, 0.75) * d, ref), 0.0);
            lit *= 0.25;
        #endif
            return mix(lit, 1.0, smoothstep(0.9, 1.0, reach));
        #endif
        }

        void main()
        {
            vec4 base = texture(texture0, fragUV) * fragColor;
        #if CUTOUT
            if (base.a < 0.01) discard;
        #endif
            vec3 col;
            if (shading == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 toSun = -lightDir;
                float ndl = dot(n, toSun);
                float up = n.y * 0.5 + 0.5;
                vec3 across = vec3(toSun.x, 0.0, toSun.z);
                float sunSide = dot(across, across) > 1e-6 ? dot(n, normalize(across)) : 0.0;
                vec3 ambient = mix(groundAmbient, skyAmbient, up) * (1.0 + 0.14 * sunSide);
                // Faces all but edge-on to the sun take so little of it that their shadow is not looked up.
                float sun = ndl > 0.02 ? ndl * SunShadow() : max(ndl, 0.0);
                col = base.rgb * (ambient + lightColor * sun * 0.66);
                if (fragShade.x > 0.0)
                {
                    vec3 v = normalize(cameraPos - fragWorld);
                    float rim = 1.0 - clamp(dot(n, v), 0.0, 1.0);
                    col += rimColor * (rim * rim * rim * fragShade.x);
                }
            }
            else
            {
                col = base.rgb;
            }
            if (fogMode != 0 && shading != 2)
            {
                float d = distance(fragWorld, cameraPos);
                float f;
                if (fogMode == 1) f = clamp((d - fogParams.x) / max(fogParams.y - fogParams.x, 1e-4), 0.0, 1.0);
                else if (fogMode == 2) f = 1.0 - exp(-fogParams.z * d);
                else f = 1.0 - exp(-(fogParams.z * d) * (fogParams.z * d));
                col = mix(col, fogColor, f);
            }
            finalColor = vec4(col, base.a);
        }
        """;

    /// <summary>The shadow map's pass: every copy from the sun, depth alone.</summary>
    public const string ShadowVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 8) in mat4 instanceModel;
        uniform mat4 lightViewProj;

        void main()
        {
            gl_Position = lightViewProj * (instanceModel * vec4(vertexPosition, 1.0));
        }
        """;

    /// <summary>The shadow map's pass for casters already placed in the world (the usual case: one call for many meshes).</summary>
    public const string ShadowPlacedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        uniform mat4 lightViewProj;

        void main()
        {
            gl_Position = lightViewProj * vec4(vertexPosition, 1.0);
        }
        """;

    public const string ShadowFragment = """
        #version 330
        out vec4 finalColor;

        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// The outline passes for copies already placed in the world (the usual case: one call for many meshes). A
    /// fill vertex brings its smoothed normal in world space, its colour and, in the first texture coordinate, its
    /// width; the shell grows with depth as the instanced pass does.
    /// </summary>
    public const string OutlinePlacedVertex = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 1) in vec2 vertexTexCoord;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 3) in vec4 vertexColor;

        uniform mat4 viewProj;
        uniform int outline;
        uniform vec3 eyePos;
        uniform vec3 eyeForward;

        out vec4 fragColor;

        void main()
        {
            vec3 world = vertexPosition;
            if (outline == 1)
            {
                float depth = max(dot(world - eyePos, eyeForward), 0.0);
                world += vertexNormal * depth * vertexTexCoord.x / 1000.0;
            }
            fragColor = vertexColor;
            gl_Position = viewProj * vec4(world, 1.0);
        }
        """;

    /// <summary>
    /// The outline passes: one flat colour and no discard, so the depth and stencil tests can reject a
    /// fragment before it is shaded (most of a fill lies inside its own mask).
    /// </summary>
    public const string OutlineFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;

        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>A sky gradient by view direction, drawn as a full-view quad.</summary>
    public const string SkyFragment = """
        #version 330
        uniform mat4 invViewProj;
        uniform vec4 viewport;
        uniform vec3 cameraPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        out vec4 finalColor;

        void main()
        {
            vec2 ndc = (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0;
            vec4 p = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(p.xyz / p.w - cameraPos);
            vec3 col;
            if (dir.y >= 0.0) col = mix(skyHorizon, skyTop, pow(dir.y, 0.55));
            else col = mix(skyHorizon, skyGround, pow(-dir.y, 0.45));
            finalColor = vec4(col, 1.0);
        }
        """;

    /// <summary>The picture of the screen cameras: colour filter, exposure, saturation, chromatic aberration.</summary>
    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec3 colorFilter;
        uniform float aberration;
        uniform float exposure;
        uniform float saturation;
        out vec4 finalColor;

        void main()
        {
            vec2 uv = fragTexCoord;
            vec3 col;
            if (aberration > 0.0)
            {
                vec2 d = (uv - 0.5) * aberration * 0.025;
                col = vec3(texture(texture0, uv + d).r, texture(texture0, uv).g, texture(texture0, uv - d).b);
            }
            else
            {
                col = texture(texture0, uv).rgb;
            }
            col *= colorFilter * exp2(exposure);
            float l = dot(col, vec3(0.299, 0.587, 0.114));
            col = mix(vec3(l), col, 1.0 + saturation / 100.0);
            finalColor = vec4(col, 1.0);
        }
        """;
}
