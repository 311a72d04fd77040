/*
 * Turns a frame's cameras, meshes and interface into OpenGL calls through rlgl. A frame runs
 * BeginFrame, then, if there are shadows, BeginShadows, DrawShadowCasters and EndShadows, then
 * BeginView, draws and EndView for each camera, and last Present. EndShadows marks the map ready,
 * BeginView picks the shader pair from that, and DrawBatch picks one program of the pair. Meshes
 * go out instanced through one instance buffer, or are copied in world space into shared arrays
 * that FlushPlaced and FlushOutlines upload. OpenGL state is global, so each step puts back the
 * culling, depth and blend state that the next expects.
 */
using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs;

namespace Railshot.Platform.Rendering.Raylib;

/// <summary>
/// Draws frames with Raylib and GLSL 330: the screen cameras into an off-screen picture, texture cameras
/// into their textures, then the post pass and the interface onto the window. Copies of one mesh go out
/// as one instanced draw. Needs a window (an OpenGL context) to exist.
/// </summary>
internal sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    /// <summary>
    /// Sixteen for the model matrix, then four each for Color, Extra and Shade. UploadInstances
    /// writes this layout and the attribute offsets in BindInstanceModels and DrawBatch read it, so
    /// they must change together.
    /// </summary>
    private const int FloatsPerInstance = 28;
    private const int GlFloat = 0x1406;

    private readonly GpuCache _gpu;
    private readonly Action<string> _log;
    // The lit program with no shadow taps, with the low setting's, with the high setting's, each solid and
    // with cut-outs (pairs: 2 * taps + cut); _variant is the view's pair.
    private readonly RL.Shader[] _meshVariants = new RL.Shader[6];
    /// <summary>
    /// Uniform locations belong to one linked program, so an entry is valid only with the shader at
    /// the same index.
    /// </summary>
    private readonly MeshLocations[] _meshVariantLocs = new MeshLocations[6];
    private int _variant;
    private RL.Shader _mesh;
    private RL.Shader _shadowShader;
    private readonly int _shadowViewProj;
    private RL.Shader _shadowPlacedShader;
    private readonly int _shadowPlacedViewProj;
    /// <summary>
    /// World positions, three floats a vertex, waiting for FlushPlaced. The array grows when needed
    /// and is kept between frames.
    /// </summary>
    private float[] _placedPositions = new float[3 * ShadowSetup.VerticesPerCall];
    private ushort[] _placedIndices = new ushort[6 * ShadowSetup.VerticesPerCall];
    private int _placedVertices;
    private int _placedIndexCount;
    /// <summary>
    /// Culling for the casters now waiting in the buffers; it may change only after they are
    /// flushed.
    /// </summary>
    private bool _placedDoubleSided;
    private GlShadowMap.Target _shadowMap;
    private ShadowSetup _shadow;
    /// <summary>
    /// True from EndShadows until the next BeginFrame, so a view cannot use a map left from an
    /// earlier frame.
    /// </summary>
    private bool _shadowReady;
    /// <summary>
    /// Set when the map cannot be created and not cleared again, so creation is not retried every
    /// frame.
    /// </summary>
    private bool _shadowFailed;
    private RL.Shader _outline;
    private readonly int _outlineViewProj, _outlineMode, _outlineEyePos, _outlineEyeForward;
    private RL.Shader _outlinePlaced;
    private readonly int _outlinePlacedViewProj, _outlinePlacedMode, _outlinePlacedEyePos, _outlinePlacedEyeForward;
    // A placed fill vertex: position, smoothed normal, colour, width; a mask vertex is its position alone.
    private const int FillFloats = 11;
    /// <summary>
    /// Holds eleven floats a vertex for a fill or three for a mask. One call has one layout, told
    /// by _outlineFill.
    /// </summary>
    private float[] _outlineVertices = new float[FillFloats * 4096];
    private ushort[] _outlineIndices = new ushort[3 * 8192];
    private int _outlineVertexCount;
    private int _outlineIndexCount;
    private int _outlineDepthTest;
    private bool _outlineFill;
    /// <summary>
    /// Whether any fill waiting in the buffers is see-through.
    /// </summary>
    private bool _outlineBlend;
    private RL.Shader _sky;
    private RL.Shader _post;
    private MeshLocations _meshLoc;
    /// <summary>
    /// The screen cameras' shared picture, which Present copies to the window; BeginFrame makes it
    /// anew when the frame size changes.
    /// </summary>
    private RL.RenderTexture2D _scene;
    private int _sceneW;
    private int _sceneH;
    /// <summary>
    /// Holds the latest batch alone; UploadInstances replaces it, so its id must be read after the
    /// upload.
    /// </summary>
    private uint _instanceVbo;
    private int _instanceCapacity;
    private float[] _instanceData = new float[FloatsPerInstance * 256];
    private FrameLighting _lighting;
    private ViewSetup _view;
    private int _frameWidth;
    private int _frameHeight;
    private uint _softTexture;
    private readonly Texture2D _soft;

    /// <summary>
    /// OpenGL gives -1 for a uniform the program does not use, and the setters below skip negative
    /// locations.
    /// </summary>
    private struct MeshLocations
    {
        public int ViewProj, Outline, EyePos, EyeForward, Texture, LightDir, LightColor, SkyAmbient, GroundAmbient, Rim, CameraPos, FogMode, FogParams, FogColor, Shading;
        public int LightViewProj, NormalOffset, ShadowMap, ShadowParams;
    }

    public RaylibRenderBackend(Action<string> log)
    {
        _log = log;
        GlStencil.Init(log);
        _gpu = new GpuCache(log);
        int[] taps = [0, 1, 4];
        // i / 2 picks the tap count and i % 2 the cut-outs: program 3 has one tap and cut-outs,
        // program 4 four taps and none.
        for (int i = 0; i < 6; i++)
        {
            var sh = Compile(Shaders.MeshVertex, Shaders.MeshFragment(taps[i / 2], cutout: i % 2 == 1), "mesh");
            _meshVariants[i] = sh;
            _meshVariantLocs[i] = new MeshLocations
            {
                ViewProj = Loc(sh, "viewProj"),
                Outline = Loc(sh, "outline"),
                EyePos = Loc(sh, "eyePos"),
                EyeForward = Loc(sh, "eyeForward"),
                Texture = Loc(sh, "texture0"),
                LightDir = Loc(sh, "lightDir"),
                LightColor = Loc(sh, "lightColor"),
                SkyAmbient = Loc(sh, "skyAmbient"),
                GroundAmbient = Loc(sh, "groundAmbient"),
                Rim = Loc(sh, "rimColor"),
                CameraPos = Loc(sh, "cameraPos"),
                FogMode = Loc(sh, "fogMode"),
                FogParams = Loc(sh, "fogParams"),
                FogColor = Loc(sh, "fogColor"),
                Shading = Loc(sh, "shading"),
                LightViewProj = Loc(sh, "lightViewProj"),
                NormalOffset = Loc(sh, "normalOffset"),
                ShadowMap = Loc(sh, "shadowMap"),
                ShadowParams = Loc(sh, "shadowParams"),
            };
        }
        _mesh = _meshVariants[0];
        _meshLoc = _meshVariantLocs[0];
        _shadowShader = Compile(Shaders.ShadowVertex, Shaders.ShadowFragment, "shadow");
        _shadowViewProj = Loc(_shadowShader, "lightViewProj");
        // Shares the fragment code of the instanced shadow program, but takes vertices already
        // placed in the world.
        _shadowPlacedShader = Compile(Shaders.ShadowPlacedVertex, Shaders.ShadowFragment, "shadow");
        _shadowPlacedViewProj = Loc(_shadowPlacedShader, "lightViewProj");
        _outline = Compile(Shaders.MeshVertex, Shaders.OutlineFragment, "outline");
        _outlineViewProj = Loc(_outline, "viewProj");
        _outlineMode = Loc(_outline, "outline");
        _outlineEyePos = Loc(_outline, "eyePos");
        _outlineEyeForward = Loc(_outline, "eyeForward");
        // The counterpart of _outline for vertices already in the world; BeginView must keep both
        // programs' uniforms in step.
        _outlinePlaced = Compile(Shaders.OutlinePlacedVertex, Shaders.OutlineFragment, "outline");
        _outlinePlacedViewProj = Loc(_outlinePlaced, "viewProj");
        _outlinePlacedMode = Loc(_outlinePlaced, "outline");
        _outlinePlacedEyePos = Loc(_outlinePlaced, "eyePos");
        _outlinePlacedEyeForward = Loc(_outlinePlaced, "eyeForward");
        // With no vertex code given, Raylib supplies its default vertex shader.
        _sky = Compile(null, Shaders.SkyFragment, "sky");
        _post = Compile(null, Shaders.PostFragment, "post");
        // A one-pixel texture stands in when the sprite's texture is missing or of another type.
        _soft = SpriteFactory.Make("soft_circle")!.texture as Texture2D ?? new Texture2D(1, 1);
        // Must come before the atlas, whose constructor copies the fonts' images and tells the
        // fonts where they were placed.
        Fonts = new FontSet(log);
        _atlas = new OverlayAtlas(Fonts, log);
    }

    private FontSet Fonts { get; }

    private readonly OverlayAtlas _atlas;

    /// <summary>
    /// Throws on failure, so the constructor does not finish with a program missing.
    /// </summary>
    private RL.Shader Compile(string? vs, string fs, string what)
    {
        // Raylib reads C strings, and GetBytes adds no terminator of its own.
        var fsBytes = Encoding.UTF8.GetBytes(fs + "\0");
        var vsBytes = vs is null ? null : Encoding.UTF8.GetBytes(vs + "\0");
        RL.Shader s;
        // Fixing a null array gives a null pointer, which is how a missing vertex shader reaches
        // Raylib.
        fixed (byte* f = fsBytes)
        fixed (byte* v = vsBytes)
        {
            s = RL.Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        }
        // Raylib can hand back its default program when compiling fails, so a nonzero id alone
        // does not prove success.
        if (s.Id == 0 || s.Id == RL.Rlgl.GetShaderIdDefault())
            throw new InvalidOperationException($"The {what} shader did not compile (see the renderer's log above).");
        return s;
    }

    private static int Loc(RL.Shader s, string name) => RL.Raylib.GetShaderLocation(s, name);

    // ---- uniforms ---------------------------------------------------------------------------------

    private static void SetVec3(RL.Shader s, int loc, Vector3 v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Passes the colour's first three channels and drops alpha.
    /// </summary>
    private static void SetVec3(RL.Shader s, int loc, Color c) => SetVec3(s, loc, new Vector3(c.r, c.g, c.b));

    private static void SetVec4(RL.Shader s, int loc, Vector4 v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec4);
    }

    private static void SetFloat(RL.Shader s, int loc, float v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Float);
    }

    private static void SetInt(RL.Shader s, int loc, int v)
    {
        if (loc >= 0) RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Int);
    }

    /// <summary>Our matrices are row-vector (System.Numerics); Raylib's are column-vector, hence the transpose.</summary>
    private static void SetMatrix(RL.Shader s, int loc, Matrix4x4 m)
    {
        if (loc >= 0) RL.Raylib.SetShaderValueMatrix(s, loc, Matrix4x4.Transpose(m));
    }

    // ---- frame ------------------------------------------------------------------------------------

    public void BeginFrame(int width, int height, in FrameLighting lighting)
    {
        _gpu.NextFrame();
        _lighting = lighting;
        // A minimised window can report zero, and a render target needs at least one pixel each
        // way.
        _frameWidth = Math.Max(1, width);
        _frameHeight = Math.Max(1, height);
        // Reused while the size holds, since making a render target every frame is costly.
        if (_scene.Id == 0 || _sceneW != _frameWidth || _sceneH != _frameHeight)
        {
            if (_scene.Id != 0) RL.Raylib.UnloadRenderTexture(_scene);
            _scene = GlStencil.LoadTarget(_frameWidth, _frameHeight);
            _sceneW = _frameWidth;
            _sceneH = _frameHeight;
        }
        _softTexture = _gpu.Texture(_soft).Id;
        // A frame with no screen camera still shows something calm under the interface.
        RL.Raylib.BeginTextureMode(_scene);
        RL.Raylib.ClearBackground(ToRl(lighting.SkyHorizon));
        RL.Raylib.EndTextureMode();

        // Stays false unless EndShadows is reached this frame; until then BeginView chooses the
        // programs without shadow taps.
        _shadowReady = false;
        // Uniforms are stored per program and the frame's views may use different pairs, so all
        // six get the frame's light and fog.
        for (int i = 0; i < 6; i++)
        {
            var sh = _meshVariants[i];
            var l = _meshVariantLocs[i];
            SetVec3(sh, l.LightDir, MathUtil.Normalized(lighting.LightDirection));
            SetVec3(sh, l.LightColor, lighting.LightColor);
            SetVec3(sh, l.SkyAmbient, lighting.AmbientSky);
            SetVec3(sh, l.GroundAmbient, lighting.AmbientGround);
            SetVec3(sh, l.Rim, lighting.Rim);
            // 0 is no fog, 1 linear, 2 exponential and 3 any other mode.
            SetInt(sh, l.FogMode, !lighting.Fog ? 0 : lighting.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 });
            SetVec3(sh, l.FogParams, new Vector3(lighting.FogStart, lighting.FogEnd, lighting.FogDensity));
            SetVec3(sh, l.FogColor, lighting.FogColor);
            // Samplers hold unit numbers: the mesh's picture is on unit 0, the shadow map on unit
            // 1, where BeginView binds it.
            SetInt(sh, l.Texture, 0);
            SetInt(sh, l.ShadowMap, 1);
        }
    }

    // ---- the sun's shadow map ---------------------------------------------------------------------

    public void BeginShadows(in ShadowSetup shadows)
    {
        _shadow = shadows;
        if (_shadowFailed) return;
        // Also true on first use; a changed size needs a new map, as the old one's storage is
        // fixed.
        if (!_shadowMap.Valid || _shadowMap.Size != shadows.Size)
        {
            GlShadowMap.Unload(ref _shadowMap);
            _shadowMap = GlShadowMap.Load(shadows.Size, _log);
            if (!_shadowMap.Valid)
            {
                _shadowFailed = true;
                return;
            }
        }
        // Vertices still queued belong to the earlier target and would otherwise be drawn into the
        // map.
        RL.Rlgl.DrawRenderBatchActive();
        // The map is about to be written: no unit may still be reading it.
        RL.Rlgl.ActiveTextureSlot(1);
        RL.Rlgl.DisableTexture();
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.EnableFramebuffer(_shadowMap.Framebuffer);
        RL.Rlgl.Viewport(0, 0, shadows.Size, shadows.Size);
        // A clear obeys the scissor and the depth mask, so both are set before it to let the whole
        // map be cleared.
        RL.Rlgl.DisableScissorTest();
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.ClearScreenBuffers();
        // The sides turned away from the sun go into the map: the lit side then lies a whole body in front
        // of what it is compared with, so it never shadows itself, and nothing is pushed off its feet.
        RL.Rlgl.SetCullFace(0);
        // Both programs get the matrix, because _shadow.Placed decides which one draws.
        SetMatrix(_shadowShader, _shadowViewProj, shadows.LightViewProj);
        SetMatrix(_shadowPlacedShader, _shadowPlacedViewProj, shadows.LightViewProj);
        _placedVertices = _placedIndexCount = 0;
    }

    /// <summary>
    /// Draws the batch at once as instances, or, when the setup asks for placing, only copies it
    /// for a later shared call.
    /// </summary>
    public void DrawShadowCasters(in BatchKey key, ReadOnlySpan<InstanceData> instances)
    {
        if (instances.Length == 0 || !_shadowMap.Valid || _shadowFailed) return;
        if (_shadow.Placed)
        {
            Place(key, instances);
            return;
        }
        var gm = _gpu.Mesh(key.Mesh);
        if (!gm.Valid) return;
        // Comes before BindInstanceModels, which binds the buffer created here.
        UploadInstances(instances);
        RL.Rlgl.EnableShader(_shadowShader.Id);
        if (key.DoubleSided) RL.Rlgl.DisableBackfaceCulling();
        // The instance attributes are recorded in the bound vertex array, so the mesh's own must
        // be bound first.
        RL.Rlgl.EnableVertexArray(gm.Mesh.VaoId);
        BindInstanceModels();
        RL.Rlgl.DrawVertexArrayElementsInstanced(0, gm.IndexCount, null, instances.Length);
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableVertexBuffer();
        RL.Rlgl.DisableShader();
        // Turned on whether or not this batch turned it off, so the next one starts from the same
        // state.
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Copies every caster into the shared buffers already placed in the world (the pass's meshes differ, so
    /// instancing cannot join them), starting a new call where <see cref="ShadowSetup.StartsCall"/> says.
    /// </summary>
    private void Place(in BatchKey key, ReadOnlySpan<InstanceData> instances)
    {
        var v = key.Mesh.VertexSpan;
        var t = key.Mesh.TriangleSpan;
        // Indices are 16-bit and a mesh is not split between calls, so a mesh over the limit is
        // left out.
        if (v.Length == 0 || v.Length > ShadowSetup.VerticesPerCall) return;
        foreach (ref readonly var inst in instances)
        {
            if (ShadowSetup.StartsCall(_placedVertices, v.Length, key.DoubleSided, _placedDoubleSided))
            {
                // Must run before _placedDoubleSided changes, as the waiting casters are drawn
                // with the old value.
                FlushPlaced();
                _placedDoubleSided = key.DoubleSided;
            }
            int need = (_placedVertices + v.Length) * 3;
            // At least doubles, so repeated small additions do not each copy the array. With 100
            // vertices waiting and 24 to come, need is 372 floats.
            if (_placedPositions.Length < need) Array.Resize(ref _placedPositions, Math.Max(need, _placedPositions.Length * 2));
            if (_placedIndices.Length < _placedIndexCount + t.Length) Array.Resize(ref _placedIndices, Math.Max(_placedIndexCount + t.Length, _placedIndices.Length * 2));
            var m = inst.Model;
            int o = _placedVertices * 3;
            for (int i = 0; i < v.Length; i++)
            {
                var p = Vector3.Transform(v[i], m);
                _placedPositions[o++] = p.X;
                _placedPositions[o++] = p.Y;
                _placedPositions[o++] = p.Z;
            }
            // Our fronts wind clockwise; OpenGL's counter-clockwise (as the meshes' own upload turns them).
            ushort b = (ushort)_placedVertices;
            // Mesh indices start at 0, so each is shifted by the vertices already waiting: after
            // 100 of them, triangle 0, 1, 2 is stored as 100, 102, 101.
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                _placedIndices[_placedIndexCount++] = (ushort)(b + t[i]);
                _placedIndices[_placedIndexCount++] = (ushort)(b + t[i + 2]);
                _placedIndices[_placedIndexCount++] = (ushort)(b + t[i + 1]);
            }
            _placedVertices += v.Length;
        }
    }

    /// <summary>
    /// Uploads the waiting casters to temporary buffers, draws them in one call and frees the
    /// buffers. Place calls it between calls and EndShadows for the last.
    /// </summary>
    private void FlushPlaced()
    {
        if (_placedVertices == 0 || _placedIndexCount == 0)
        {
            _placedVertices = _placedIndexCount = 0;
            return;
        }
        uint vao = RL.Rlgl.LoadVertexArray();
        RL.Rlgl.EnableVertexArray(vao);
        uint vbo, ibo;
        fixed (float* p = _placedPositions) vbo = RL.Rlgl.LoadVertexBuffer(p, _placedVertices * 3 * sizeof(float), false);
        // Describes the buffer just loaded, which is still bound: tightly packed positions at
        // location 0.
        RL.Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        RL.Rlgl.EnableVertexAttribute(0);
        // Loaded while the vertex array is bound, so the array remembers it as its index buffer.
        fixed (ushort* i = _placedIndices) ibo = RL.Rlgl.LoadVertexBufferElement(i, _placedIndexCount * sizeof(ushort), false);
        RL.Rlgl.EnableShader(_shadowPlacedShader.Id);
        if (_placedDoubleSided) RL.Rlgl.DisableBackfaceCulling();
        RL.Rlgl.DrawVertexArrayElements(0, _placedIndexCount, null);
        RL.Rlgl.EnableBackfaceCulling();
        RL.Rlgl.DisableShader();
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.UnloadVertexBuffer(vbo);
        RL.Rlgl.UnloadVertexBuffer(ibo);
        RL.Rlgl.UnloadVertexArray(vao);
        // Only the counts go back to zero; the arrays keep their size for the next call.
        _placedVertices = _placedIndexCount = 0;
    }

    public void EndShadows()
    {
        if (!_shadowMap.Valid || _shadowFailed) return;
        // The last call is still waiting, and it must be drawn before the cull face and
        // framebuffer change back.
        FlushPlaced();
        RL.Rlgl.SetCullFace(1);
        // The viewport keeps the map's size here; BeginView sets its own before anything else is
        // drawn.
        RL.Rlgl.DisableFramebuffer();
        _shadowReady = true;
    }

    /// <summary>
    /// Binds the target, clears it as the camera asks, draws the sky, then sets up what the view's
    /// later draws read. Needs BeginFrame first, and EndShadows too if the view is to show shadows.
    /// </summary>
    public void BeginView(in ViewSetup view)
    {
        _view = view;
        // Screen cameras share _scene, so a later one draws over an earlier one as far as its
        // clear mode keeps the picture.
        var target = view.Target is null ? _scene : _gpu.Target(view.Target);
        RL.Raylib.BeginTextureMode(target);
        var r = view.PixelRect;
        int x = (int)r.x, y = (int)r.y, w = Math.Max(1, (int)r.width), h = Math.Max(1, (int)r.height);
        RL.Rlgl.Viewport(x, y, w, h);
        // A viewport does not limit clears; the scissor keeps this camera's clear inside its own
        // rectangle.
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(x, y, w, h);
        // Any other mode clears neither colour nor depth.
        switch (view.Clear)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                var bg = view.Clear == CameraClearFlags.Skybox ? _lighting.SkyHorizon : view.Background;
                RL.Rlgl.ClearColor(ToByte(bg.r), ToByte(bg.g), ToByte(bg.b), 255);
                RL.Rlgl.ClearScreenBuffers();
                break;
            case CameraClearFlags.Depth:
                // Clearing with the colour masked off clears depth alone.
                RL.Rlgl.ColorMask(false, false, false, false);
                RL.Rlgl.ClearScreenBuffers();
                RL.Rlgl.ColorMask(true, true, true, true);
                break;
        }
        // Outline masks of the last view must not hide this one's fills.
        GlStencil.ClearStencil();
        // Row vectors multiply from the left, so the view comes before the projection.
        var viewProj = view.View * view.Projection;
        if (view.Clear == CameraClearFlags.Skybox) DrawSky(viewProj, x, y, w, h);

        // DrawSky leaves identity matrices and the depth test off, so the view's own state is set
        // after it. Billboards and lines use these matrices; the mesh programs get viewProj as a
        // uniform.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        bool shadows = view.ReceiveShadows && _shadowReady;
        // 0 is no shadows, 1 the low setting, 2 the high one, whose programs are 4 and 5.
        _variant = !shadows ? 0 : _shadow.Quality == ShadowQuality.High ? 2 : 1;
        // DrawBatch picks only from this pair, so the other programs may keep an earlier view's
        // values.
        for (int i = 2 * _variant; i < 2 * _variant + 2; i++)
        {
            var sh = _meshVariants[i];
            var l = _meshVariantLocs[i];
            if (shadows)
            {
                SetMatrix(sh, l.LightViewProj, _shadow.LightViewProj);
                // Out along the normal by about a texel and a half; in depth, two centimetres.
                SetFloat(sh, l.NormalOffset, _shadow.TexelMetres * 1.5f);
                // For a map of 2048 texels, 100 metres deep, reaching 60 metres, this gives
                // 1/2048, 0.0002, 51 and 60. The floor of one metre keeps the division bounded.
                SetVec4(sh, l.ShadowParams, new Vector4(1f / _shadow.Size, 0.02f / MathF.Max(1f, _shadow.DepthMetres), _shadow.Distance * 0.85f, _shadow.Distance));
            }
            SetMatrix(sh, l.ViewProj, viewProj);
            SetVec3(sh, l.CameraPos, view.CameraPosition);
            SetVec3(sh, l.EyePos, view.CameraPosition);
            SetVec3(sh, l.EyeForward, view.CameraForward);
        }
        if (shadows)
        {
            // Slot 0 is made active again at the end, because later texture calls act on the
            // active slot.
            RL.Rlgl.ActiveTextureSlot(1);
            RL.Rlgl.EnableTexture(_shadowMap.Texture);
            RL.Rlgl.ActiveTextureSlot(0);
        }
        SetMatrix(_outline, _outlineViewProj, viewProj);
        SetVec3(_outline, _outlineEyePos, view.CameraPosition);
        SetVec3(_outline, _outlineEyeForward, view.CameraForward);
        SetMatrix(_outlinePlaced, _outlinePlacedViewProj, viewProj);
        SetVec3(_outlinePlaced, _outlinePlacedEyePos, view.CameraPosition);
        SetVec3(_outlinePlaced, _outlinePlacedEyeForward, view.CameraForward);
    }

    /// <summary>
    /// Covers the view with one quad and lets the fragment program work from the inverse matrix. It
    /// relies on _view and _lighting being set.
    /// </summary>
    private void DrawSky(Matrix4x4 viewProj, int x, int y, int w, int h)
    {
        Matrix4x4.Invert(viewProj, out var inv);
        SetMatrix(_sky, Loc(_sky, "invViewProj"), inv);
        SetVec4(_sky, Loc(_sky, "viewport"), new Vector4(x, y, w, h));
        SetVec3(_sky, Loc(_sky, "cameraPos"), _view.CameraPosition);
        SetVec3(_sky, Loc(_sky, "skyTop"), _lighting.SkyTop);
        SetVec3(_sky, Loc(_sky, "skyHorizon"), _lighting.SkyHorizon);
        // With fog on, the ground colour gives way to the fog's.
        SetVec3(_sky, Loc(_sky, "skyGround"), _lighting.Fog ? _lighting.FogColor : _lighting.SkyGround);
        RL.Rlgl.DrawRenderBatchActive();
        // With identity matrices the corners below are clip coordinates, so -1 to 1 fills the
        // viewport whatever the camera.
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
        // With the depth test off OpenGL writes no depth either, so the sky leaves the cleared
        // depth as it was.
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableBackfaceCulling();
        RL.Raylib.BeginShaderMode(_sky);
        RL.Rlgl.Begin(RL.DrawMode.Quads);
        RL.Rlgl.Color4ub(255, 255, 255, 255);
        RL.Rlgl.Vertex2f(-1, -1);
        RL.Rlgl.Vertex2f(1, -1);
        RL.Rlgl.Vertex2f(1, 1);
        RL.Rlgl.Vertex2f(-1, 1);
        RL.Rlgl.End();
        RL.Raylib.EndShaderMode();
        RL.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Draws all copies of one mesh in one call, with state set from the key and put back
    /// afterwards. The view's uniforms must already be set by BeginView.
    /// </summary>
    public void DrawBatch(in BatchKey key, ReadOnlySpan<InstanceData> instances)
    {
        if (instances.Length == 0) return;
        var gm = _gpu.Mesh(key.Mesh);
        if (!gm.Valid) return;
        // Queued billboards or lines must reach the target before this draw, and under their own
        // state.
        RL.Rlgl.DrawRenderBatchActive();
        UploadInstances(instances);

        bool fill = key.Shader == ShaderKind.Outline;
        bool mask = key.Shader == ShaderKind.OutlineMask;
        bool outline = fill || mask;
        if (outline)
        {
            RL.Rlgl.EnableShader(_outline.Id);
            // 1 is the fill and 2 the mask; ordinary meshes set their own program's value to 0.
            SetInt(_outline, _outlineMode, fill ? 1 : 2);
            // Raylib binds programs itself when setting a uniform, so the one to draw with is
            // bound again.
            RL.Rlgl.EnableShader(_outline.Id);
        }
        else
        {
            // Without a texture or see-through colour nothing is cut out, and a program that never discards lets
            // the depth test reject hidden fragments before they are shaded.
            int v = 2 * _variant + (key.Texture is not null || key.Transparent ? 1 : 0);
            // For the high setting and a textured mesh, v is 2 * 2 + 1 = 5.
            _mesh = _meshVariants[v];
            _meshLoc = _meshVariantLocs[v];
            RL.Rlgl.EnableShader(_mesh.Id);
            SetInt(_mesh, _meshLoc.Outline, 0);
            // Lit gives 0; other kinds reaching this branch give 1.
            SetInt(_mesh, _meshLoc.Shading, key.Shader == ShaderKind.Lit ? 0 : 1);
            RL.Rlgl.EnableShader(_mesh.Id);
        }
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.EnableTexture(outline ? RL.Rlgl.GetTextureIdDefault() : _gpu.TextureId(key.Texture));

        if (outline)
        {
            // Sets culling, blending and depth for the outline itself, so the double-sided and
            // transparent branches leave outlines alone.
            BeginOutlineState(fill, key.DepthTest, key.Transparent);
        }
        else if (key.DoubleSided)
        {
            RL.Rlgl.DisableBackfaceCulling();
        }
        // See-through surfaces still test depth but do not write it, so what is drawn behind them
        // later is not rejected.
        if (key.Transparent && !outline)
        {
            RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
            RL.Rlgl.DisableDepthMask();
        }

        RL.Rlgl.EnableVertexArray(gm.Mesh.VaoId);
        const int stride = FloatsPerInstance * sizeof(float);
        BindInstanceModels();
        RL.Rlgl.EnableVertexAttribute(Shaders.InstanceColorLocation);
        // Offsets count from the instance's start: colour at byte 64, Extra at 80, Shade at 96,
        // with 112 bytes to the next instance. The instance buffer bound by BindInstanceModels
        // must still be bound here.
        RL.Rlgl.SetVertexAttribute(Shaders.InstanceColorLocation, 4, GlFloat, false, stride, 16 * sizeof(float));
        // A divisor of 1 moves to the next value once per copy instead of once per vertex.
        RL.Rlgl.SetVertexAttributeDivisor(Shaders.InstanceColorLocation, 1);
        RL.Rlgl.EnableVertexAttribute(Shaders.InstanceExtraLocation);
        RL.Rlgl.SetVertexAttribute(Shaders.InstanceExtraLocation, 4, GlFloat, false, stride, 20 * sizeof(float));
        RL.Rlgl.SetVertexAttributeDivisor(Shaders.InstanceExtraLocation, 1);
        RL.Rlgl.EnableVertexAttribute(Shaders.InstanceShadeLocation);
        RL.Rlgl.SetVertexAttribute(Shaders.InstanceShadeLocation, 4, GlFloat, false, stride, 24 * sizeof(float));
        RL.Rlgl.SetVertexAttributeDivisor(Shaders.InstanceShadeLocation, 1);

        RL.Rlgl.DrawVertexArrayElementsInstanced(0, gm.IndexCount, null, instances.Length);

        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableVertexBuffer();
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();
        // Puts back more than this batch may have changed, so it runs for outlines alone.
        if (outline) EndOutlineState();
        RL.Rlgl.EnableBackfaceCulling();
        if (key.Transparent && !outline) RL.Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// Both outline passes test depth their mode's way and write none of it; the mask marks the stencil and
    /// draws no colour, the fill draws where the mask is not.
    /// </summary>
    private static void BeginOutlineState(bool fill, int depthTest, bool blend)
    {
        RL.Rlgl.DisableDepthMask();
        GlStencil.DepthFunc(depthTest);
        if (!fill)
        {
            RL.Rlgl.ColorMask(false, false, false, false);
            GlStencil.BeginMask();
        }
        else if (GlStencil.Available)
        {
            // Both sides may draw, since the stencil already keeps the fill off the masked pixels.
            RL.Rlgl.DisableBackfaceCulling();
            // Blending costs a read of every pixel: only a see-through outline colour needs it.
            if (blend) RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
            else RL.Rlgl.DisableColorBlend();
            GlStencil.BeginFill();
        }
        else
        {
            // No stencil: the shell's inside faces alone still ring the object.
            RL.Rlgl.SetCullFace(0);
        }
    }

    /// <summary>
    /// Undoes what either pass could have set without asking which one ran, so masks and fills
    /// share it.
    /// </summary>
    private static void EndOutlineState()
    {
        RL.Rlgl.EnableColorBlend();
        GlStencil.End();
        GlStencil.ResetDepthFunc();
        RL.Rlgl.ColorMask(true, true, true, true);
        RL.Rlgl.SetCullFace(1);
        RL.Rlgl.EnableDepthMask();
        RL.Rlgl.EnableBackfaceCulling();
    }

    // ---- outline passes placed in shared buffers ----------------------------------------------------

    public void BeginOutlines()
    {
        // Clears the queue before the buffers start to fill; DrawOutline calls follow, and
        // EndOutlines must close them.
        RL.Rlgl.DrawRenderBatchActive();
        _outlineVertexCount = _outlineIndexCount = 0;
        _outlineBlend = false;
    }

    /// <summary>
    /// Copies every outlined copy into the pass's shared buffers, placed in the world as the instanced pass
    /// would place it, starting a new call where <see cref="PlacedCalls.StartsCall"/> says.
    /// </summary>
    public void DrawOutline(in BatchKey key, ReadOnlySpan<InstanceData> instances)
    {
        var v = key.Mesh.VertexSpan;
        var t = key.Mesh.TriangleSpan;
        // As with placed shadows, a mesh is not split between calls, so one over the limit is left
        // out.
        if (v.Length == 0 || v.Length > PlacedCalls.VerticesPerCall || instances.Length == 0) return;
        bool fill = key.Shader == ShaderKind.Outline;
        var n = key.Mesh.NormalSpan;
        // Used as the smoothed normals when present; the mesh's own normals fill the gaps.
        var smooth = key.Mesh.Channel(3);
        int floats = fill ? FillFloats : 3;
        foreach (ref readonly var inst in instances)
        {
            // Masks and fills differ in vertex layout and stencil state, so they cannot share a
            // call. Flushing at each change also keeps the order in which they were given.
            if (PlacedCalls.StartsCall(_outlineVertexCount, v.Length, key.DepthTest, _outlineDepthTest) || fill != _outlineFill)
            {
                // FlushOutlines reads the old depth mode and kind, so the new ones are stored
                // after it.
                FlushOutlines();
                _outlineDepthTest = key.DepthTest;
                _outlineFill = fill;
            }
            // An opaque colour blended gives itself: one see-through fill turns blending on for its whole call.
            _outlineBlend |= fill && key.Transparent;
            // Counted in the current layout: 100 vertices take 1100 floats as a fill and 300 as a
            // mask.
            int need = (_outlineVertexCount + v.Length) * floats;
            if (_outlineVertices.Length < need) Array.Resize(ref _outlineVertices, Math.Max(need, _outlineVertices.Length * 2));
            if (_outlineIndices.Length < _outlineIndexCount + t.Length) Array.Resize(ref _outlineIndices, Math.Max(_outlineIndexCount + t.Length, _outlineIndices.Length * 2));
            var m = inst.Model;
            // Normals through the inverse scale, as the instanced pass turns them.
            var s2 = Vector3.Max(new Vector3(
                new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
                new Vector3(m.M21, m.M22, m.M23).LengthSquared(),
                new Vector3(m.M31, m.M32, m.M33).LengthSquared()), new Vector3(1e-8f));
            var c = inst.Color;
            float width = inst.Extra.X;
            int o = _outlineVertexCount * floats;
            var dst = _outlineVertices;
            for (int i = 0; i < v.Length; i++)
            {
                var p = Vector3.Transform(v[i], m);
                dst[o] = p.X;
                dst[o + 1] = p.Y;
                dst[o + 2] = p.Z;
                if (fill)
                {
                    var sn = smooth is not null && i < smooth.Length ? new Vector3(smooth[i].X, smooth[i].Y, smooth[i].Z) : Vector3.Zero;
                    // A missing or near-zero smoothed normal falls back to the mesh's normal, and
                    // to zero where there is none.
                    if (sn.LengthSquared() <= 1e-6f) sn = i < n.Length ? n[i] : Vector3.Zero;
                    // Dividing by the squared scale and then multiplying by the matrix leaves one
                    // division: at scale 2 an x of 1 becomes 1/4, then 1/2. The floor in s2
                    // prevents division by zero on a flattened axis.
                    var wn = MathUtil.Normalized(Vector3.TransformNormal(sn / s2, m));
                    dst[o + 3] = wn.X;
                    dst[o + 4] = wn.Y;
                    dst[o + 5] = wn.Z;
                    dst[o + 6] = c.r;
                    dst[o + 7] = c.g;
                    dst[o + 8] = c.b;
                    dst[o + 9] = c.a;
                    dst[o + 10] = width;
                }
                o += floats;
            }
            // Our fronts wind clockwise; OpenGL's counter-clockwise (as the meshes' own upload turns them).
            ushort b = (ushort)_outlineVertexCount;
            // Shifts the indices past the vertices already waiting, as Place does, and swaps the
            // last two corners.
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                _outlineIndices[_outlineIndexCount++] = (ushort)(b + t[i]);
                _outlineIndices[_outlineIndexCount++] = (ushort)(b + t[i + 2]);
                _outlineIndices[_outlineIndexCount++] = (ushort)(b + t[i + 1]);
            }
            _outlineVertexCount += v.Length;
        }
    }

    /// <summary>
    /// Draws the call still waiting, which no later DrawOutline would flush.
    /// </summary>
    public void EndOutlines() => FlushOutlines();

    /// <summary>
    /// Draws the waiting outlines from temporary buffers, using the depth mode, kind and blending
    /// stored for them, then empties the queue.
    /// </summary>
    private void FlushOutlines()
    {
        if (_outlineVertexCount == 0 || _outlineIndexCount == 0)
        {
            _outlineVertexCount = _outlineIndexCount = 0;
            return;
        }
        int floats = _outlineFill ? FillFloats : 3;
        int stride = floats * sizeof(float);
        uint vao = RL.Rlgl.LoadVertexArray();
        RL.Rlgl.EnableVertexArray(vao);
        uint vbo, ibo;
        fixed (float* p = _outlineVertices) vbo = RL.Rlgl.LoadVertexBuffer(p, _outlineVertexCount * stride, false);
        RL.Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        RL.Rlgl.EnableVertexAttribute(0);
        // A mask has position alone. A fill adds the normal at byte 12, colour at 24 and width at
        // 40 of its 44, in the order DrawOutline wrote them.
        if (_outlineFill)
        {
            RL.Rlgl.SetVertexAttribute(2, 3, GlFloat, false, stride, 3 * sizeof(float));
            RL.Rlgl.EnableVertexAttribute(2);
            RL.Rlgl.SetVertexAttribute(3, 4, GlFloat, false, stride, 6 * sizeof(float));
            RL.Rlgl.EnableVertexAttribute(3);
            RL.Rlgl.SetVertexAttribute(1, 1, GlFloat, false, stride, 10 * sizeof(float));
            RL.Rlgl.EnableVertexAttribute(1);
        }
        fixed (ushort* i = _outlineIndices) ibo = RL.Rlgl.LoadVertexBufferElement(i, _outlineIndexCount * sizeof(ushort), false);
        RL.Rlgl.EnableShader(_outlinePlaced.Id);
        SetInt(_outlinePlaced, _outlinePlacedMode, _outlineFill ? 1 : 2);
        RL.Rlgl.EnableShader(_outlinePlaced.Id);
        // Set just before the draw and undone just after, so no outline state reaches the buffer
        // clean-up or the next call.
        BeginOutlineState(_outlineFill, _outlineDepthTest, _outlineBlend);
        RL.Rlgl.DrawVertexArrayElements(0, _outlineIndexCount, null);
        EndOutlineState();
        RL.Rlgl.DisableShader();
        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.UnloadVertexBuffer(vbo);
        RL.Rlgl.UnloadVertexBuffer(ibo);
        RL.Rlgl.UnloadVertexArray(vao);
        _outlineVertexCount = _outlineIndexCount = 0;
        // Otherwise one see-through fill would keep blending on for later opaque calls.
        _outlineBlend = false;
    }

    /// <summary>The instance buffer's model matrix, one column an attribute, stepping once a copy.</summary>
    private void BindInstanceModels()
    {
        // An attribute remembers the buffer bound when it is set, so this comes first, and the
        // caller must have bound the mesh's vertex array.
        RL.Rlgl.EnableVertexBuffer(_instanceVbo);
        const int stride = FloatsPerInstance * sizeof(float);
        for (uint i = 0; i < 4; i++)
        {
            uint loc = Shaders.InstanceModelLocation + i;
            RL.Rlgl.EnableVertexAttribute(loc);
            // The four parts start at bytes 0, 16, 32 and 48 of the instance.
            RL.Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, stride, (int)(i * 4 * sizeof(float)));
            RL.Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
    }

    /// <summary>
    /// Packs the copies into a reused array and loads it as a new buffer, which the caller then
    /// binds through _instanceVbo.
    /// </summary>
    private void UploadInstances(ReadOnlySpan<InstanceData> instances)
    {
        int need = instances.Length * FloatsPerInstance;
        // The old contents are not needed, so a new array replaces it without copying.
        if (_instanceData.Length < need) _instanceData = new float[Math.Max(need, _instanceData.Length * 2)];
        var dst = _instanceData.AsSpan();
        for (int i = 0; i < instances.Length; i++)
        {
            ref readonly var d = ref instances[i];
            // The matrix fills the first sixteen floats; the rest follow in the order the
            // attribute offsets expect.
            var slot = dst.Slice(i * FloatsPerInstance, FloatsPerInstance);
            // Row-vector matrices read column by column are exactly the column-vector matrix GLSL wants.
            MemoryMarshal.Write(MemoryMarshal.AsBytes(slot[..16]), in d.Model);
            slot[16] = d.Color.r;
            slot[17] = d.Color.g;
            slot[18] = d.Color.b;
            slot[19] = d.Color.a;
            slot[20] = d.Extra.X;
            slot[21] = d.Extra.Y;
            slot[22] = d.Extra.Z;
            slot[23] = d.Extra.W;
            slot[24] = d.Shade.X;
            slot[25] = d.Shade.Y;
            slot[26] = d.Shade.Z;
            slot[27] = d.Shade.W;
        }
        // Counts this batch's floats, not the array's length, so leftovers from a larger batch are
        // not sent.
        int bytes = need * sizeof(float);
        fixed (float* p = _instanceData)
        {
            // A fresh buffer per batch: rewriting one the previous draw still reads makes the driver wait for it.
            if (_instanceVbo != 0) RL.Rlgl.UnloadVertexBuffer(_instanceVbo);
            _instanceVbo = RL.Rlgl.LoadVertexBuffer(p, bytes, false);
            _instanceCapacity = instances.Length;
        }
    }

    public void EndView()
    {
        // Queued billboards or lines must be drawn before the scissor, depth test and target are
        // taken away.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableScissorTest();
        RL.Raylib.EndTextureMode();
    }

    /// <summary>
    /// Copies the finished scene to the window, through the post program if an effect is on, then
    /// draws the interface on top. Call it after the last EndView.
    /// </summary>
    public void Present(in PostEffects post, OverlayDrawList overlay)
    {
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
        // OpenGL stores a render target bottom row first; the negative height turns the picture
        // upright.
        var src = new RL.Rectangle(0, 0, _sceneW, -_sceneH);
        // The picture is the whole frame: copied, not blended. Its alpha is what see-through particles left
        // in the render target, and blending by it showed the black behind as dark halos round every puff.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        // With no effect on, a plain copy avoids the post program's work.
        if (post.Any)
        {
            SetVec3(_post, Loc(_post, "colorFilter"), post.ColorFilter);
            SetFloat(_post, Loc(_post, "aberration"), post.ChromaticAberration);
            SetFloat(_post, Loc(_post, "exposure"), post.Exposure);
            SetFloat(_post, Loc(_post, "saturation"), post.Saturation);
            RL.Raylib.BeginShaderMode(_post);
            RL.Raylib.DrawTextureRec(_scene.Texture, src, Vector2.Zero, new RL.Color(255, 255, 255, 255));
            RL.Raylib.EndShaderMode();
        }
        else
        {
            RL.Raylib.DrawTextureRec(_scene.Texture, src, Vector2.Zero, new RL.Color(255, 255, 255, 255));
        }
        // The picture must be drawn before blending returns, as queued vertices take the state in
        // force at the flush.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
        // Comes after the post pass, so colour effects leave the interface unchanged.
        DrawOverlay(overlay);
        RL.Rlgl.DrawRenderBatchActive();
        // The host saves a screenshot, if asked, and ends the frame.
    }

    /// <summary>
    /// Rounds, then clamps: 0.5 gives 128, 1.2 gives 255 and -0.1 gives 0, so bright colours do not
    /// wrap round.
    /// </summary>
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    internal static RL.Color ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    /// <summary>
    /// Needs the OpenGL context still alive, since these calls free objects inside it.
    /// </summary>
    public void Dispose()
    {
        _gpu.Dispose();
        Fonts.Dispose();
        _atlas.Dispose();
        // The scene and the instance buffer are made at first use, so an id of 0 means there is
        // nothing to free.
        if (_scene.Id != 0) RL.Raylib.UnloadRenderTexture(_scene);
        if (_instanceVbo != 0) RL.Rlgl.UnloadVertexBuffer(_instanceVbo);
        // _mesh is a copy of one of these entries, so it is not unloaded by itself.
        foreach (var sh in _meshVariants) RL.Raylib.UnloadShader(sh);
        RL.Raylib.UnloadShader(_shadowShader);
        RL.Raylib.UnloadShader(_shadowPlacedShader);
        GlShadowMap.Unload(ref _shadowMap);
        RL.Raylib.UnloadShader(_outline);
        RL.Raylib.UnloadShader(_outlinePlaced);
        RL.Raylib.UnloadShader(_sky);
        RL.Raylib.UnloadShader(_post);
    }
}
