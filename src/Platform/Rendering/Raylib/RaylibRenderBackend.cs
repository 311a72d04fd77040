using System.Runtime.InteropServices;
using System.Text;
using RL = Raylib_cs;

namespace Railshot.Platform.Rendering.Raylib;

/// <summary>
/// Draws frames with Raylib and GLSL 330: the screen cameras into an off-screen picture, texture cameras
/// into their textures, then the post pass and the interface onto the window. Copies of one mesh go out
/// as one instanced draw. Needs a window (an OpenGL context) to exist.
/// </summary>
public sealed unsafe partial class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int FloatsPerInstance = 24;
    private const int GlFloat = 0x1406;

    private readonly GpuCache _gpu;
    private readonly Action<string> _log;
    private RL.Shader _mesh;
    private RL.Shader _outline;
    private readonly int _outlineViewProj, _outlineMode, _outlineEyePos, _outlineEyeForward;
    private RL.Shader _sky;
    private RL.Shader _post;
    private MeshLocations _meshLoc;
    private RL.RenderTexture2D _scene;
    private int _sceneW;
    private int _sceneH;
    private uint _instanceVbo;
    private int _instanceCapacity;
    private float[] _instanceData = new float[FloatsPerInstance * 256];
    private FrameLighting _lighting;
    private ViewSetup _view;
    private int _frameWidth;
    private int _frameHeight;
    private uint _softTexture;
    private readonly Texture2D _soft;

    private struct MeshLocations
    {
        public int ViewProj, Outline, EyePos, EyeForward, Texture, LightDir, LightColor, Ambient, SkyColor, CameraPos, FogMode, FogParams, FogColor, Shading;
    }

    public RaylibRenderBackend(Action<string> log)
    {
        _log = log;
        GlStencil.Init(log);
        _gpu = new GpuCache(log);
        _mesh = Compile(Shaders.MeshVertex, Shaders.MeshFragment, "mesh");
        _outline = Compile(Shaders.MeshVertex, Shaders.OutlineFragment, "outline");
        _outlineViewProj = Loc(_outline, "viewProj");
        _outlineMode = Loc(_outline, "outline");
        _outlineEyePos = Loc(_outline, "eyePos");
        _outlineEyeForward = Loc(_outline, "eyeForward");
        _sky = Compile(null, Shaders.SkyFragment, "sky");
        _post = Compile(null, Shaders.PostFragment, "post");
        _meshLoc = new MeshLocations
        {
            ViewProj = Loc(_mesh, "viewProj"),
            Outline = Loc(_mesh, "outline"),
            EyePos = Loc(_mesh, "eyePos"),
            EyeForward = Loc(_mesh, "eyeForward"),
            Texture = Loc(_mesh, "texture0"),
            LightDir = Loc(_mesh, "lightDir"),
            LightColor = Loc(_mesh, "lightColor"),
            Ambient = Loc(_mesh, "ambient"),
            SkyColor = Loc(_mesh, "skyColor"),
            CameraPos = Loc(_mesh, "cameraPos"),
            FogMode = Loc(_mesh, "fogMode"),
            FogParams = Loc(_mesh, "fogParams"),
            FogColor = Loc(_mesh, "fogColor"),
            Shading = Loc(_mesh, "shading"),
        };
        _soft = SpriteFactory.Make("soft_circle")!.texture as Texture2D ?? new Texture2D(1, 1);
        Fonts = new FontSet(log);
    }

    private FontSet Fonts { get; }

    private RL.Shader Compile(string? vs, string fs, string what)
    {
        var fsBytes = Encoding.UTF8.GetBytes(fs + "\0");
        var vsBytes = vs is null ? null : Encoding.UTF8.GetBytes(vs + "\0");
        RL.Shader s;
        fixed (byte* f = fsBytes)
        fixed (byte* v = vsBytes)
        {
            s = RL.Raylib.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        }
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
        _frameWidth = Math.Max(1, width);
        _frameHeight = Math.Max(1, height);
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

        var l = _meshLoc;
        SetVec3(_mesh, l.LightDir, MathUtil.Normalized(lighting.LightDirection));
        SetVec3(_mesh, l.LightColor, lighting.LightColor);
        SetVec3(_mesh, l.Ambient, lighting.Ambient);
        SetVec3(_mesh, l.SkyColor, lighting.SkyTop);
        SetInt(_mesh, l.FogMode, !lighting.Fog ? 0 : lighting.FogMode switch { FogMode.Linear => 1, FogMode.Exponential => 2, _ => 3 });
        SetVec3(_mesh, l.FogParams, new Vector3(lighting.FogStart, lighting.FogEnd, lighting.FogDensity));
        SetVec3(_mesh, l.FogColor, lighting.FogColor);
        SetInt(_mesh, l.Texture, 0);
    }

    public void BeginView(in ViewSetup view)
    {
        _view = view;
        var target = view.Target is null ? _scene : _gpu.Target(view.Target);
        RL.Raylib.BeginTextureMode(target);
        var r = view.PixelRect;
        int x = (int)r.x, y = (int)r.y, w = Math.Max(1, (int)r.width), h = Math.Max(1, (int)r.height);
        RL.Rlgl.Viewport(x, y, w, h);
        RL.Rlgl.EnableScissorTest();
        RL.Rlgl.Scissor(x, y, w, h);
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
        var viewProj = view.View * view.Projection;
        if (view.Clear == CameraClearFlags.Skybox) DrawSky(viewProj, x, y, w, h);

        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(view.Projection));
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view.View));
        RL.Rlgl.EnableDepthTest();
        RL.Rlgl.EnableDepthMask();
        SetMatrix(_mesh, _meshLoc.ViewProj, viewProj);
        SetVec3(_mesh, _meshLoc.CameraPos, view.CameraPosition);
        SetVec3(_mesh, _meshLoc.EyePos, view.CameraPosition);
        SetVec3(_mesh, _meshLoc.EyeForward, view.CameraForward);
        SetMatrix(_outline, _outlineViewProj, viewProj);
        SetVec3(_outline, _outlineEyePos, view.CameraPosition);
        SetVec3(_outline, _outlineEyeForward, view.CameraForward);
    }

    private void DrawSky(Matrix4x4 viewProj, int x, int y, int w, int h)
    {
        Matrix4x4.Invert(viewProj, out var inv);
        SetMatrix(_sky, Loc(_sky, "invViewProj"), inv);
        SetVec4(_sky, Loc(_sky, "viewport"), new Vector4(x, y, w, h));
        SetVec3(_sky, Loc(_sky, "cameraPos"), _view.CameraPosition);
        SetVec3(_sky, Loc(_sky, "skyTop"), _lighting.SkyTop);
        SetVec3(_sky, Loc(_sky, "skyHorizon"), _lighting.SkyHorizon);
        SetVec3(_sky, Loc(_sky, "skyGround"), _lighting.Fog ? _lighting.FogColor : _lighting.SkyGround);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetMatrixProjection(Matrix4x4.Identity);
        RL.Rlgl.SetMatrixModelView(Matrix4x4.Identity);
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

    public void DrawBatch(in BatchKey key, ReadOnlySpan<InstanceData> instances)
    {
        if (instances.Length == 0) return;
        var gm = _gpu.Mesh(key.Mesh);
        if (!gm.Valid) return;
        RL.Rlgl.DrawRenderBatchActive();
        UploadInstances(instances);

        bool fill = key.Shader == ShaderKind.Outline;
        bool mask = key.Shader == ShaderKind.OutlineMask;
        bool outline = fill || mask;
        if (outline)
        {
            RL.Rlgl.EnableShader(_outline.Id);
            SetInt(_outline, _outlineMode, fill ? 1 : 2);
            RL.Rlgl.EnableShader(_outline.Id);
        }
        else
        {
            RL.Rlgl.EnableShader(_mesh.Id);
            SetInt(_mesh, _meshLoc.Outline, 0);
            SetInt(_mesh, _meshLoc.Shading, key.Shader == ShaderKind.Lit ? 0 : 1);
            RL.Rlgl.EnableShader(_mesh.Id);
        }
        RL.Rlgl.ActiveTextureSlot(0);
        RL.Rlgl.EnableTexture(outline ? RL.Rlgl.GetTextureIdDefault() : _gpu.TextureId(key.Texture));

        if (outline)
        {
            // Both passes test depth their mode's way and write none of it; the mask marks the stencil
            // and draws no colour, the fill draws where the mask is not.
            RL.Rlgl.DisableDepthMask();
            GlStencil.DepthFunc(key.DepthTest);
            if (mask)
            {
                RL.Rlgl.ColorMask(false, false, false, false);
                GlStencil.BeginMask();
            }
            else if (GlStencil.Available)
            {
                RL.Rlgl.DisableBackfaceCulling();
                // Blending costs a read of every pixel: only a see-through outline colour needs it.
                if (key.Transparent) RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
                else RL.Rlgl.DisableColorBlend();
                GlStencil.BeginFill();
            }
            else
            {
                // No stencil: the shell's inside faces alone still ring the object.
                RL.Rlgl.SetCullFace(0);
            }
        }
        else if (key.DoubleSided)
        {
            RL.Rlgl.DisableBackfaceCulling();
        }
        if (key.Transparent && !outline)
        {
            RL.Rlgl.SetBlendMode(RL.BlendMode.Alpha);
            RL.Rlgl.DisableDepthMask();
        }

        RL.Rlgl.EnableVertexArray(gm.Mesh.VaoId);
        RL.Rlgl.EnableVertexBuffer(_instanceVbo);
        const int stride = FloatsPerInstance * sizeof(float);
        for (uint i = 0; i < 4; i++)
        {
            uint loc = Shaders.InstanceModelLocation + i;
            RL.Rlgl.EnableVertexAttribute(loc);
            RL.Rlgl.SetVertexAttribute(loc, 4, GlFloat, false, stride, (int)(i * 4 * sizeof(float)));
            RL.Rlgl.SetVertexAttributeDivisor(loc, 1);
        }
        RL.Rlgl.EnableVertexAttribute(Shaders.InstanceColorLocation);
        RL.Rlgl.SetVertexAttribute(Shaders.InstanceColorLocation, 4, GlFloat, false, stride, 16 * sizeof(float));
        RL.Rlgl.SetVertexAttributeDivisor(Shaders.InstanceColorLocation, 1);
        RL.Rlgl.EnableVertexAttribute(Shaders.InstanceExtraLocation);
        RL.Rlgl.SetVertexAttribute(Shaders.InstanceExtraLocation, 4, GlFloat, false, stride, 20 * sizeof(float));
        RL.Rlgl.SetVertexAttributeDivisor(Shaders.InstanceExtraLocation, 1);

        RL.Rlgl.DrawVertexArrayElementsInstanced(0, gm.IndexCount, null, instances.Length);

        RL.Rlgl.DisableVertexArray();
        RL.Rlgl.DisableVertexBuffer();
        RL.Rlgl.DisableTexture();
        RL.Rlgl.DisableShader();
        if (outline)
        {
            RL.Rlgl.EnableColorBlend();
            GlStencil.End();
            GlStencil.ResetDepthFunc();
            RL.Rlgl.ColorMask(true, true, true, true);
            RL.Rlgl.SetCullFace(1);
            RL.Rlgl.EnableDepthMask();
        }
        RL.Rlgl.EnableBackfaceCulling();
        if (key.Transparent && !outline) RL.Rlgl.EnableDepthMask();
    }

    private void UploadInstances(ReadOnlySpan<InstanceData> instances)
    {
        int need = instances.Length * FloatsPerInstance;
        if (_instanceData.Length < need) _instanceData = new float[Math.Max(need, _instanceData.Length * 2)];
        var dst = _instanceData.AsSpan();
        for (int i = 0; i < instances.Length; i++)
        {
            ref readonly var d = ref instances[i];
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
        }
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
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableDepthTest();
        RL.Rlgl.DisableScissorTest();
        RL.Raylib.EndTextureMode();
    }

    public void Present(in PostEffects post, OverlayDrawList overlay)
    {
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
        var src = new RL.Rectangle(0, 0, _sceneW, -_sceneH);
        // The picture is the whole frame: copied, not blended. Its alpha is what see-through particles left
        // in the render target, and blending by it showed the black behind as dark halos round every puff.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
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
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
        DrawOverlay(overlay);
        RL.Rlgl.DrawRenderBatchActive();
        // The host saves a screenshot, if asked, and ends the frame.
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    internal static RL.Color ToRl(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public void Dispose()
    {
        _gpu.Dispose();
        Fonts.Dispose();
        if (_scene.Id != 0) RL.Raylib.UnloadRenderTexture(_scene);
        if (_instanceVbo != 0) RL.Rlgl.UnloadVertexBuffer(_instanceVbo);
        RL.Raylib.UnloadShader(_mesh);
        RL.Raylib.UnloadShader(_outline);
        RL.Raylib.UnloadShader(_sky);
        RL.Raylib.UnloadShader(_post);
    }
}
