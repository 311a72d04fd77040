/*
 * Keeps the GLSL sources as string constants, next to the attribute slots through which MeshVertex
 * receives its per-copy data. MeshVertex places a copy by its own matrix and hands on normal,
 * texture coordinate, colour and world position, which MeshFragment lights and fogs, while
 * OutlineFragment takes the colour alone. SkyFragment needs no inputs from a vertex stage, since
 * it rebuilds its view ray from the pixel position and the inverse matrix. PostFragment reads
 * fragTexCoord, a name MeshVertex does not write, so it needs a different vertex stage. Stages
 * link by these in and out names, so rename both ends together.
 */
namespace Railshot.Platform.Rendering.Raylib;

/// <summary>GLSL 330 programs of the window renderer.</summary>
internal static class Shaders
{
    // Per-instance data sits at fixed attribute slots after the mesh's own (0..5).
    public const int InstanceModelLocation = 8;
    /// <summary>
    /// Slot 12 is the first one free after the matrix: a mat4 attribute takes four slots in a row,
    /// one for each column, so the model fills 8, 9, 10 and 11. The number stands again as
    /// layout(location = 12) in MeshVertex, and the two must change together or the colour is read
    /// from the wrong data. MeshFragment multiplies this colour with the texture, so white leaves
    /// the texture as it is, and an alpha product under 0.01 is discarded: 0.5 from the texture
    /// times 0.01 from here gives 0.005 and draws nothing.
    /// </summary>
    public const int InstanceColorLocation = 12;
    /// <summary>
    /// Must match layout(location = 13) in MeshVertex, where the outline uniform decides how the
    /// four numbers are read. At 1, x is a width in thousandths of the depth: width 2 at depth 10
    /// pushes a vertex out by 10 * 2 / 1000 = 0.02 world units, and a vertex behind the eye is not
    /// pushed, as its depth is held at 0. At 2 the vector is not read. Otherwise xy is the texture
    /// offset and zw the scale: (0.5, 0, 0.5, 1) maps u from 0..1 onto 0.5..1.
    /// </summary>
    public const int InstanceExtraLocation = 13;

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

        uniform mat4 viewProj;
        uniform int outline;
        uniform vec3 eyePos;
        uniform vec3 eyeForward;

        out vec3 fragNormal;
        out vec2 fragUV;
        out vec4 fragColor;
        out vec3 fragWorld;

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
            gl_Position = viewProj * world;
        }
        """;

    /// <summary>Soft directional light (wrapped so shadowed sides stay readable), ambient, fog.</summary>
    public const string MeshFragment = """
        #version 330
        in vec3 fragNormal;
        in vec2 fragUV;
        in vec4 fragColor;
        in vec3 fragWorld;

        uniform sampler2D texture0;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 skyColor;
        uniform vec3 cameraPos;
        uniform int fogMode;
        uniform vec3 fogParams;
        uniform vec3 fogColor;
        uniform int shading;

        out vec4 finalColor;

        void main()
        {
            vec4 base = texture(texture0, fragUV) * fragColor;
            vec3 col;
            if (shading == 0)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                float wrap = clamp(dot(n, -lightDir) * 0.6 + 0.4, 0.0, 1.0);
                float sky = n.y * 0.5 + 0.5;
                vec3 light = ambient * mix(0.8, 1.05, sky) + lightColor * wrap * 0.62;
                col = base.rgb * light;
                // A whisper of sky colour on upward faces keeps the look airy.
                col += skyColor * 0.05 * sky;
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
            if (base.a < 0.01) discard;
            finalColor = vec4(col, base.a);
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
