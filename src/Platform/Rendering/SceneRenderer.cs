using System.Runtime.InteropServices;

namespace Railshot.Platform.Rendering;

/// <summary>
/// Walks the engine's cameras, renderers, effects and interface once a frame and hands a backend what to
/// draw: copies of one mesh and look go out as one batch (unless batching is off). Counts draw calls.
/// </summary>
public sealed class SceneRenderer
{
    private readonly Dictionary<BatchKey, List<InstanceData>> _batches = new();
    // Lists with room already made, smallest first: a new key takes the smallest, a key outgrowing its list trades
    // it for the smallest that fits. The loading screen's hidden level hands its lists over (GiveBatchesTo), so the
    // first fights do not grow them a burst at a time.
    private readonly List<List<InstanceData>> _spareBatches = new();
    private readonly List<BatchKey> _order = new();
    // Outline passes go after everything the objects draw themselves: every mask, then every fill.
    private readonly List<BatchKey> _maskOrder = new();
    private readonly List<BatchKey> _fillOrder = new();
    private readonly List<(float Distance, int Order, BatchKey Key, InstanceData Data)> _transparent = new();
    private readonly List<Camera> _cameras = new();
    private readonly List<Billboard> _billboards = new();
    private readonly List<LineSegment> _lines = new();
    private readonly List<IOverlaySource> _overlaySources = new();
    private readonly List<(string Text, Rect Rect, Color Color, Color LabelColor)> _worldLabels = new();
    // The shadow map's casters in one flat store made up front (a fight's bursts never grow it), sorted by
    // mesh into runs; the meshes are forgotten every frame so none is kept alive past its use.
    private const int CasterCapacity = 1024;
    private InstanceData[] _casterData = new InstanceData[CasterCapacity];
    private int[] _casterKey = new int[CasterCapacity];
    private InstanceData[] _casterRuns = new InstanceData[CasterCapacity];
    private float[] _casterFloorTop = new float[CasterCapacity];
    private readonly Dictionary<(Mesh Mesh, bool DoubleSided), int> _casterKeyIndex = new(64);
    private readonly List<(Mesh Mesh, bool DoubleSided)> _casterKeys = new(64);
    private int[] _casterCounts = new int[64];
    private readonly InstanceData[] _single = new InstanceData[1];
    private readonly List<InstanceData> _run = new();
    private readonly WorldSpriteSheet _sprites = new();
    private Camera? _shadowCamera;
    private readonly Vector4[] _planes = new Vector4[6];

    internal OverlayDrawList Overlay { get; } = new();

    /// <summary>Draw calls of the last frame: the shadow map's, batches, sky, effects, the picture to the screen and interface runs.</summary>
    public int DrawCalls { get; private set; }

    internal int MaxDrawCalls { get; private set; }

    /// <summary>Of <see cref="DrawCalls"/>, those of the sun's shadow map (with batching, every caster placed into shared buffers, one call per 65,535 vertices).</summary>
    public int ShadowDrawCalls { get; private set; }

    /// <summary>How far from the camera the sun's shadows reach, in metres; they fade out over the last stretch.</summary>
    internal float ShadowDistance { get; set; } = 45f;

    /// <summary>Renderers left out by the view frustum in the last frame.</summary>
    internal int Culled { get; private set; }

    public static SceneRenderer Of(Engine engine) => engine.Service(static _ => new SceneRenderer());

    internal void Render(Engine engine, IRenderBackend backend)
    {
        engine.MakeCurrent();
        var world = RenderWorld.Of(engine);
        int w = engine.ScreenWidth, h = engine.ScreenHeight;
        DrawCalls = 0;
        ShadowDrawCalls = 0;
        Culled = 0;
        _worldLabels.Clear();

        PrepareSprites(engine);
        var lighting = GatherLighting(engine, world);
        backend.BeginFrame(w, h, lighting);

        _cameras.Clear();
        for (int i = 0; i < world.Cameras.Count; i++)
            if (world.Cameras[i].isActiveAndEnabled) _cameras.Add(world.Cameras[i]);
        // Texture cameras first, then by depth; equal depths keep the order they went live in (a stable sort).
        for (int i = 1; i < _cameras.Count; i++)
        {
            var c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && CameraOrder(_cameras[j], c) > 0)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
        _shadowCamera = null;
        if (world.Shadows != ShadowQuality.Off)
        {
            // The map is fitted to the first screen camera that films the world itself (not one drawn over it).
            foreach (var cam in _cameras)
            {
                if (cam.targetTexture is not null || cam.clearFlags is not (CameraClearFlags.Skybox or CameraClearFlags.SolidColor)) continue;
                RenderShadows(world, cam, lighting.LightDirection, backend);
                break;
            }
        }
        bool stillTaken = false;
        foreach (var cam in _cameras)
        {
            bool still = cam.renderOnce && cam.targetTexture is not null;
            // One still picture a frame: a level that opens with a shelf of them spreads them over its first frames.
            if (still && stillTaken) continue;
            RenderCamera(engine, world, cam, backend);
            // Its texture keeps the picture; filming it again every frame would only cost time.
            if (still)
            {
                cam.enabled = false;
                stillTaken = true;
            }
        }

        var post = GatherPost(world);
        DrawCalls++; // the picture goes to the screen in one pass, through the post effects or not

        Overlay.Clear();
        // Words on sprites in the world ("HELP!" over a hostage) go under the interface.
        foreach (var (text, r, c, lc) in _worldLabels) AddLabel(Overlay, text, r, lc * new Color(1, 1, 1, c.a));
        _overlaySources.Clear();
        _overlaySources.AddRange(world.Overlays);
        _overlaySources.Sort(static (a, b) => FrameOrder.OverlayOf(a).CompareTo(FrameOrder.OverlayOf(b)));
        foreach (var src in _overlaySources) src.BuildOverlay(Overlay, w, h);
        DrawCalls += Overlay.EstimateDrawCalls();

        backend.Present(post, Overlay);
        MaxDrawCalls = Math.Max(MaxDrawCalls, DrawCalls);
    }

    /// <summary>
    /// The sun's depth map over the play area: a disc of ground ahead of the camera, reaching
    /// <see cref="ShadowDistance"/> out, and what stands on it up to 12 m above the eye. The box around it depends on the sun alone, so its
    /// size never changes as the view turns, and it moves in whole texels, so shadow edges stay still as the
    /// camera rides. Casters up to 40 m further towards the sun are drawn too; the floor is not, and small rounded
    /// pieces go in through coarser stand-ins (<see cref="ShadowStandIns"/>).
    /// </summary>
    private void RenderShadows(RenderWorld world, Camera cam, Vector3 lightDirection, IRenderBackend backend)
    {
        var q = world.Shadows;
        int size = q == ShadowQuality.High ? 2048 : 1024;
        var t = cam.transform;
        float far = MathF.Max(1f, MathF.Min(ShadowDistance, cam.farClipPlane));
        // From a little behind the camera (a runner at arm's length keeps its shadow) out to the full distance.
        float disc = far * 0.55f;
        const float below = 4f, above = 12f, back = 40f;

        var f = MathUtil.Normalized(lightDirection);
        if (f.LengthSquared() < 0.5f) f = new Vector3(0, -1, 0);
        var upRef = MathF.Abs(f.Y) > 0.99f ? Vector3.UnitZ : new Vector3(0, 1, 0);
        var r = Vector3.Normalize(Vector3.Cross(upRef, f));
        var u = Vector3.Cross(f, r);
        // Across the sun the disc is as wide as it is; along it, foreshortened, plus the height of the slab.
        float radius = MathF.Max(disc, disc * MathF.Abs(Vector3.Dot(u, Vector3.Cross(r, new Vector3(0, 1, 0)))) + (below + above) * 0.5f * MathF.Abs(u.Y));
        var ahead = t.forward with { Y = 0 };
        ahead = ahead.LengthSquared() > 1e-6f ? Vector3.Normalize(ahead) : Vector3.Zero;
        var centre = t.position + ahead * (far * 0.45f) + new Vector3(0, (above - below) * 0.5f, 0);
        float texel = 2f * radius / size;
        float cx = MathF.Floor(Vector3.Dot(centre, r) / texel) * texel;
        float cy = MathF.Floor(Vector3.Dot(centre, u) / texel) * texel;
        float zNear = Vector3.Dot(centre, f) - radius - back, range = 2f * radius + back;
        var m = new Matrix4x4(
            r.X / radius, u.X / radius, f.X * 2f / range, 0,
            r.Y / radius, u.Y / radius, f.Y * 2f / range, 0,
            r.Z / radius, u.Z / radius, f.Z * 2f / range, 0,
            -cx / radius, -cy / radius, -2f * zNear / range - 1f, 1);

        _casterKeyIndex.Clear();
        _casterKeys.Clear();
        int count = 0;
        float lowestFloor = float.PositiveInfinity;
        var standIns = ShadowStandIns.Of(Engine.Current);
        int mask = cam.cullingMask;
        var camT = cam.transform;
        for (int i = 0; i < world.Renderers.Count; i++)
        {
            if (world.Renderers[i] is not MeshRenderer mr || !mr.castShadows) continue;
            var go = mr.gameObject;
            if ((mask & (1 << (go.layer & 31))) == 0) continue;
            var mesh = mr.Mesh;
            if (mesh is null || mesh.vertexCount == 0 || !CastsShadow(mr.sharedMaterials, out bool doubleSided)) continue;
            var model = mr.transform.localToWorldMatrix;
            var b = mesh.bounds;
            var c = Vector3.Transform(Vector3.Transform(b.center, model), m);
            float extent = b.extents.Length() * MaxScale(model) / radius;
            if (MathF.Abs(c.X) > 1f + extent || MathF.Abs(c.Y) > 1f + extent || c.Z > 1f + extent * radius * 2f / range || c.Z < -1f - extent * radius * 2f / range) continue;
            // What the camera carries (the weapon in hand) would throw a shadow that swims over the ground as the view turns.
            if (mr.transform.IsChildOf(camT)) continue;
            float floorTop = float.NaN;
            if (IsFloorPiece(MeshRenderer.TransformBounds(b, model), out float top))
            {
                floorTop = top;
                lowestFloor = MathF.Min(lowestFloor, top);
            }
            mesh = standIns.For(mesh, extent * radius, ref model);
            var key = (mesh, doubleSided);
            if (!_casterKeyIndex.TryGetValue(key, out int k))
            {
                k = _casterKeys.Count;
                _casterKeyIndex[key] = k;
                _casterKeys.Add(key);
                if (k >= _casterCounts.Length) Array.Resize(ref _casterCounts, k * 2);
                _casterCounts[k] = 0;
            }
            if (count == _casterData.Length)
            {
                Array.Resize(ref _casterData, count * 2);
                Array.Resize(ref _casterKey, count * 2);
                Array.Resize(ref _casterRuns, count * 2);
                Array.Resize(ref _casterFloorTop, count * 2);
            }
            _casterData[count] = new InstanceData { Model = model };
            _casterFloorTop[count] = floorTop;
            _casterKey[count++] = k;
        }
        // The floor itself (the ground, the roads and mats laid flat on it) can only throw a shadow onto what lies
        // below the floor: nothing a player sees. Left out, the map is spared its widest drawing.
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            if (_casterFloorTop[i] <= lowestFloor + FloorTolerance) continue;
            _casterData[kept] = _casterData[i];
            _casterKey[kept] = _casterKey[i];
            _casterCounts[_casterKey[kept++]]++;
        }
        count = kept;
        // Into runs of one mesh each, in the order the meshes were first met.
        for (int k = 0, at = 0; k < _casterKeys.Count; k++)
        {
            int n = _casterCounts[k];
            _casterCounts[k] = at;
            at += n;
        }
        for (int i = 0; i < count; i++) _casterRuns[_casterCounts[_casterKey[i]]++] = _casterData[i];

        var setup = new ShadowSetup
        {
            Quality = q,
            LightViewProj = m,
            Size = size,
            TexelMetres = texel,
            DepthMetres = range,
            Distance = far,
            Placed = world.Batching,
        };
        backend.BeginShadows(setup);
        int used = 0;
        bool usedDoubleSided = false;
        for (int k = 0, start = 0; k < _casterKeys.Count; k++)
        {
            var key = _casterKeys[k];
            var span = _casterRuns.AsSpan(start, _casterCounts[k] - start);
            start = _casterCounts[k];
            if (span.IsEmpty) continue;
            var batchKey = new BatchKey(key.Mesh, ShaderKind.Lit, null, key.DoubleSided, false);
            if (world.Batching)
            {
                backend.DrawShadowCasters(batchKey, span);
                // Calls as the window makes them: every caster placed into a few shared buffers.
                for (int i = 0; i < span.Length; i++)
                {
                    if (ShadowSetup.StartsCall(used, key.Mesh.vertexCount, key.DoubleSided, usedDoubleSided))
                    {
                        ShadowDrawCalls++;
                        used = 0;
                        usedDoubleSided = key.DoubleSided;
                    }
                    used += key.Mesh.vertexCount;
                }
                continue;
            }
            for (int i = 0; i < span.Length; i++)
            {
                _single[0] = span[i];
                backend.DrawShadowCasters(batchKey, _single);
                ShadowDrawCalls++;
            }
        }
        backend.EndShadows();
        DrawCalls += ShadowDrawCalls;
        _shadowCamera = cam;
    }

    // A floor piece is broad and flat; those whose top lies this close to the lowest floor's top are the floor.
    private const float FloorMinSpan = 4f, FloorMaxHeight = 1.5f, FloorTolerance = 0.05f;

    /// <summary>Whether a caster is a broad, flat piece (in the world's axes) such as the ground or a road; <paramref name="top"/> is its upper face's height.</summary>
    private static bool IsFloorPiece(Bounds world, out float top)
    {
        var size = world.extents * 2f;
        top = world.center.Y + world.extents.Y;
        float span = MathF.Min(size.X, size.Z);
        return span >= FloorMinSpan && size.Y <= FloorMaxHeight && size.Y <= span * 0.2f;
    }

    /// <summary>Only a lit, opaque surface casts: a see-through or self-lit one (a glow, a flash) lets the sun by.</summary>
    private static bool CastsShadow(Material[]? mats, out bool doubleSided)
    {
        doubleSided = false;
        if (mats is not { Length: > 0 })
            return true;
        var first = mats[0] ?? DefaultMaterials.Lit;
        doubleSided = first.doubleSided;
        return first.shader == ShaderKind.Lit && !first.isTransparent;
    }

    /// <summary>
    /// The target decides before the depth: a texture camera at depth 5 still runs before a screen
    /// camera at depth -1, so its picture is ready when the screen cameras show it.
    /// </summary>
    private static int CameraOrder(Camera a, Camera b)
    {
        int ta = a.targetTexture is null ? 1 : 0, tb = b.targetTexture is null ? 1 : 0;
        return ta != tb ? ta.CompareTo(tb) : a.depth.CompareTo(b.depth);
    }

    private static FrameLighting GatherLighting(Engine engine, RenderWorld world)
    {
        var s = SceneLighting.Of(engine);
        var sun = s.sun;
        if (sun is null || !sun.isActiveAndEnabled)
        {
            sun = null;
            for (int i = 0; i < world.Lights.Count; i++)
                if (world.Lights[i].type == LightType.Directional) { sun = world.Lights[i]; break; }
        }
        var top = s.skybox?.color ?? s.skyColor;
        var horizon = s.skybox is { } sky && sky.HasProperty("_HorizonColor") ? sky.GetColor("_HorizonColor") : s.skyHorizonColor;
        var ground = s.skybox is { } sky2 && sky2.HasProperty("_GroundColor") ? sky2.GetColor("_GroundColor") : s.skyGroundColor;
        var ambient = s.ambientLight * s.ambientIntensity;
        var skyTint = Tint(Color.Lerp(horizon, top, 0.5f), 0.1f);
        var groundColor = s.ambientGroundColor ?? ground;
        // A dark ground gives back less of the light than a pale one.
        var groundTint = Tint(groundColor, 0.2f) * (0.55f + 0.35f * MathUtil.Clamp01(groundColor.r * 0.299f + groundColor.g * 0.587f + groundColor.b * 0.114f));
        return new FrameLighting
        {
            // With no light in the scene, a soft sun from above and behind the viewer keeps shapes readable.
            LightDirection = sun is null ? Vector3.Normalize(new Vector3(0.35f, -1f, 0.55f)) : sun.transform.forward,
            LightColor = sun is null ? new Color(1f, 0.96f, 0.9f) : sun.color * sun.intensity,
            Ambient = ambient,
            AmbientSky = ambient * skyTint * 1.06f,
            AmbientGround = ambient * groundTint,
            Rim = Color.Lerp(Color.white, horizon, 0.4f) * 0.42f,
            Fog = s.fog,
            FogColor = s.fogColor,
            FogMode = s.fogMode,
            FogDensity = s.fogDensity,
            FogStart = s.fogStartDistance,
            FogEnd = s.fogEndDistance,
            SkyTop = top,
            SkyHorizon = horizon,
            SkyGround = ground,
        };
    }

    /// <summary>A colour's hue at unit brightness, taken <paramref name="share"/> of the way from white: light tinted by it, not dimmed.</summary>
    private static Color Tint(Color c, float share)
    {
        float lum = MathF.Max(0.05f, c.r * 0.299f + c.g * 0.587f + c.b * 0.114f);
        var hue = new Color(MathF.Min(c.r / lum, 2f), MathF.Min(c.g / lum, 2f), MathF.Min(c.b / lum, 2f));
        return Color.Lerp(Color.white, hue, share);
    }

    private static PostEffects GatherPost(RenderWorld world)
    {
        // White and zeros are the neutral values, so without a volume Any is false and no extra
        // pass is counted.
        var fx = new PostEffects { ColorFilter = Color.white };
        if (world.Volumes.Count > 0)
        {
            // Only the first volume counts; volumes are not blended with each other. Its weight,
            // held to 0..1, scales the effects toward neutral: saturation 40 at weight 0.5 gives
            // 20.
            var v = world.Volumes[0];
            float k = MathUtil.Clamp01(v.weight);
            if (v.colorAdjustments is { active: true } ca)
            {
                // Alpha is set to 1 on the filter so that the blend changes the colour channels
                // only.
                fx.ColorFilter = Color.Lerp(Color.white, ca.colorFilter.WithAlpha(1f), k);
                fx.Saturation = ca.saturation * k;
                fx.Exposure = ca.postExposure * k;
            }
            if (v.chromaticAberration is { active: true } ab) fx.ChromaticAberration = MathUtil.Clamp01(ab.intensity) * k;
        }
        return fx;
    }

    private void RenderCamera(Engine engine, RenderWorld world, Camera cam, IRenderBackend backend)
    {
        var t = cam.transform;
        var rect = cam.pixelRect;
        var view = new ViewSetup
        {
            Target = cam.targetTexture,
            PixelRect = rect,
            Clear = cam.clearFlags,
            Background = cam.backgroundColor,
            View = cam.worldToCameraMatrix,
            Projection = cam.Projection(rect.width / rect.height),
            CameraPosition = t.position,
            CameraRight = t.right,
            CameraUp = t.up,
            CameraForward = t.forward,
            ReceiveShadows = ReferenceEquals(cam, _shadowCamera),
        };
        backend.BeginView(view);
        if (cam.clearFlags == CameraClearFlags.Skybox) DrawCalls++;
        SetFrustum(view.View * view.Projection);

        foreach (var list in _batches.Values) list.Clear();
        _order.Clear();
        _maskOrder.Clear();
        _fillOrder.Clear();
        _transparent.Clear();
        var camPos = view.CameraPosition;
        bool batching = world.Batching;
        int mask = cam.cullingMask;

        for (int i = 0; i < world.Renderers.Count; i++)
        {
            var r = world.Renderers[i];
            var go = r.gameObject;
            if ((mask & (1 << (go.layer & 31))) == 0) continue;
            switch (r)
            {
                case MeshRenderer mr:
                    CollectMesh(mr, camPos, batching);
                    break;
                case SpriteRenderer sr:
                    CollectSprite(sr, camPos, cam);
                    break;
            }
        }

        SortNearFirst(camPos);
        DrawBatches(_order, backend, batching);

        if (cam.targetTexture is null)
        {
            _billboards.Clear();
            var reg = RenderRegistry.Of(engine);
            foreach (var src in reg.Billboards)
                if (src.IsVisible) src.CollectBillboards(_billboards);
            if (_billboards.Count > 0)
            {
                backend.DrawBillboards(CollectionsMarshal.AsSpan(_billboards));
                DrawCalls++;
            }
        }

        // See-through surfaces last, far to near.
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => a.Distance != b.Distance ? b.Distance.CompareTo(a.Distance) : a.Order.CompareTo(b.Order));
            _sprites.Settle();
            // Neighbours in that order that share a mesh and a look go out together, still far to near.
            _run.Clear();
            for (int i = 0; i < _transparent.Count; i++)
            {
                _run.Add(_transparent[i].Data);
                bool last = i + 1 == _transparent.Count || !batching || _transparent[i + 1].Key != _transparent[i].Key;
                if (!last) continue;
                backend.DrawBatch(_transparent[i].Key, CollectionsMarshal.AsSpan(_run));
                DrawCalls++;
                _run.Clear();
            }
        }

        DrawOutlines(_maskOrder, backend, batching);
        DrawOutlines(_fillOrder, backend, batching);

        if (cam.targetTexture is null)
        {
            _lines.Clear();
            var reg = RenderRegistry.Of(engine);
            foreach (var src in reg.Lines)
                if (src.IsVisible) src.CollectLines(_lines);
            if (_lines.Count > 0)
            {
                backend.DrawLines(CollectionsMarshal.AsSpan(_lines));
                // Glowing halos go out in a pass of their own before the cores.
                DrawCalls += AnyGlow(_lines) ? 2 : 1;
            }
        }
        backend.EndView();
    }

    /// <summary>
    /// Solid batches nearest first, and each batch's copies too: what stands in front is drawn before what it
    /// hides, so the depth test turns the hidden pixels away before they are shaded (the road before the ground
    /// under it, the weapon in hand before the street).
    /// </summary>
    private void SortNearFirst(Vector3 eye)
    {
        // Insertion sorts: the order barely changes from one frame to the next, and they allocate nothing.
        foreach (var key in _order)
        {
            var span = CollectionsMarshal.AsSpan(_batches[key]);
            for (int i = 1; i < span.Length; i++)
            {
                var item = span[i];
                float d = Vector3.DistanceSquared(item.Model.Translation, eye);
                int j = i - 1;
                while (j >= 0 && Vector3.DistanceSquared(span[j].Model.Translation, eye) > d)
                {
                    span[j + 1] = span[j];
                    j--;
                }
                span[j + 1] = item;
            }
        }
        for (int i = 1; i < _order.Count; i++)
        {
            var key = _order[i];
            float d = Vector3.DistanceSquared(_batches[key][0].Model.Translation, eye);
            int j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(_batches[_order[j]][0].Model.Translation, eye) > d)
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = key;
        }
    }

    private static bool AnyGlow(List<LineSegment> lines)
    {
        foreach (var l in lines)
            if (l.Glow > 0f) return true;
        return false;
    }

    /// <summary>
    /// Keys go out in the order they were first seen. Three copies under one key make one call with
    /// batching and three without. The span looks into the list itself, so nothing may be added to
    /// it while it is in use.
    /// </summary>
    private void DrawBatches(List<BatchKey> order, IRenderBackend backend, bool batching)
    {
        foreach (var key in order)
        {
            var span = CollectionsMarshal.AsSpan(_batches[key]);
            if (batching)
            {
                backend.DrawBatch(key, span);
                DrawCalls++;
            }
            else
            {
                for (int i = 0; i < span.Length; i++)
                {
                    _single[0] = span[i];
                    backend.DrawBatch(key, _single);
                    DrawCalls++;
                }
            }
        }
    }

    /// <summary>
    /// An outline pass: with batching every mask (or every fill) of the view goes out placed in shared buffers, a
    /// call for each depth comparison in turn, as the window joins them.
    /// </summary>
    private void DrawOutlines(List<BatchKey> order, IRenderBackend backend, bool batching)
    {
        if (order.Count == 0) return;
        if (!batching)
        {
            DrawBatches(order, backend, batching);
            return;
        }
        backend.BeginOutlines();
        int used = 0, depthTest = 0;
        foreach (var key in order)
        {
            var span = CollectionsMarshal.AsSpan(_batches[key]);
            backend.DrawOutline(key, span);
            int vertices = key.Mesh.vertexCount;
            for (int i = 0; i < span.Length; i++)
            {
                if (PlacedCalls.StartsCall(used, vertices, key.DepthTest, depthTest))
                {
                    DrawCalls++;
                    used = 0;
                    depthTest = key.DepthTest;
                }
                used += vertices;
            }
        }
        backend.EndOutlines();
    }

    private void CollectMesh(MeshRenderer r, Vector3 camPos, bool batching)
    {
        var mesh = r.Mesh;
        if (mesh is null || mesh.vertexCount == 0) return;
        var model = r.transform.localToWorldMatrix;
        var b = mesh.bounds;
        var centre = Vector3.Transform(b.center, model);
        float scale = MathF.Max(new Vector3(model.M11, model.M12, model.M13).Length(), MathF.Max(new Vector3(model.M21, model.M22, model.M23).Length(), new Vector3(model.M31, model.M32, model.M33).Length()));
        if (!InFrustum(centre, b.extents.Length() * scale))
        {
            Culled++;
            return;
        }
        var mats = r.sharedMaterials;
        int count = Math.Max(1, mats?.Length ?? 0);
        for (int m = 0; m < count; m++)
        {
            var mat = mats is { Length: > 0 } ? mats[m] ?? DefaultMaterials.Lit : DefaultMaterials.Lit;
            if (mat.shader == ShaderKind.Hidden) continue;
            var data = new InstanceData { Model = model };
            if (mat.shader == ShaderKind.Outline)
            {
                data.Color = mat.HasProperty("_OutlineColor") ? mat.GetColor("_OutlineColor") : mat.color;
                data.Extra = new Vector4(mat.HasProperty("_OutlineWidth") ? mat.GetFloat("_OutlineWidth") : 2f, 0, 0, 0);
                Add(new BatchKey(mesh, ShaderKind.Outline, null, true, data.Color.a < 0.999f, DepthTest.Of(mat)), data, _fillOrder);
                continue;
            }
            if (mat.shader == ShaderKind.OutlineMask)
            {
                // Opaque: a backend may drop see-through fragments before they mark the stencil.
                data.Color = Color.white;
                Add(new BatchKey(mesh, ShaderKind.OutlineMask, null, true, false, DepthTest.Of(mat)), data, _maskOrder);
                continue;
            }
            data.Color = mat.color;
            data.Extra = new Vector4(mat.mainTextureOffset, mat.mainTextureScale.X, mat.mainTextureScale.Y);
            data.Shade = new Vector4(r.rimLight, 0, 0, 0);
            bool transparent = mat.isTransparent;
            var key = new BatchKey(mesh, mat.shader, mat.mainTexture, mat.doubleSided, transparent);
            if (transparent) _transparent.Add((Vector3.DistanceSquared(centre, camPos), 0, key, data));
            else Add(key, data, _order);
        }
    }

    private Scene? _spritesLookedFor;
    private int _spritesLookIn;

    /// <summary>
    /// The frame after a level comes in (not in the switch frame, which builds it), the sheet for the world's pictures
    /// is made: made at a badge's first sight it was four megabytes in a fight. A tool or test scene makes none.
    /// </summary>
    private void PrepareSprites(Engine engine)
    {
        var scene = engine.Scenes.GetActiveScene();
        if (!ReferenceEquals(scene, _spritesLookedFor))
        {
            _spritesLookedFor = scene;
            _spritesLookIn = 2;
        }
        if (_spritesLookIn == 0 || --_spritesLookIn > 0 || _sprites.HasTexture || scene.buildIndex < 0) return;
        _ = _sprites.Texture;
    }

    private void CollectSprite(SpriteRenderer r, Vector3 camPos, Camera cam)
    {
        var sprite = r.sprite;
        if (sprite is null) return;
        var quad = PrimitiveMeshes.Get("quad")!;
        var size = sprite.bounds;
        // The quad is centred; move it so the sprite's pivot sits on the object.
        var offset = new Vector3((0.5f - sprite.pivot.X) * size.X, (0.5f - sprite.pivot.Y) * size.Y, 0);
        var local = Matrix4x4.CreateScale(size.X * (r.flipX ? -1 : 1), size.Y * (r.flipY ? -1 : 1), 1) * Matrix4x4.CreateTranslation(offset);
        var model = local * r.transform.localToWorldMatrix;
        var centre = model.Translation;
        if (!InFrustum(centre, MathF.Max(size.X, size.Y) * MaxScale(r.transform.localToWorldMatrix)))
        {
            Culled++;
            return;
        }
        var mat = r.sharedMaterials is { Length: > 0 } && r.sharedMaterials[0] is { } m ? m : DefaultMaterials.Sprite;
        var tex = sprite.texture;
        var sr = sprite.rect;
        var data = new InstanceData
        {
            Model = model,
            Color = r.color * mat.color,
            Extra = new Vector4(sr.x / tex.width, sr.y / tex.height, sr.width / tex.width, sr.height / tex.height),
        };
        Texture drawn = tex;
        if (_sprites.TryPlace(tex, out var place))
        {
            drawn = _sprites.Texture;
            data.Extra = new Vector4(place.X + data.Extra.X * place.Z, place.Y + data.Extra.Y * place.W, data.Extra.Z * place.Z, data.Extra.W * place.W);
        }
        var key = new BatchKey(quad, ShaderKind.Unlit, drawn, true, true);
        _transparent.Add((Vector3.DistanceSquared(centre, camPos), r.sortingOrder, key, data));
        if (sprite.label is { Length: > 0 } label && cam.targetTexture is null) CollectLabel(label, model, cam, data.Color, sprite.labelColor);
    }

    /// <summary>The screen rectangle a sprite's quad covers, for its word; nothing when it is behind the camera.</summary>
    private void CollectLabel(string label, Matrix4x4 model, Camera cam, Color color, Color labelColor)
    {
        // Starts inside out, so the first corner sets both ends.
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            // Bit 0 of i picks left or right and bit 1 bottom or top: i = 2 is (-0.5, 0.5).
            var corner = Vector3.Transform(new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, 0), model);
            var s = cam.WorldToScreenPoint(corner);
            // One corner at or before the near plane drops the whole label, since such a point has
            // no usable place on the screen.
            if (s.Z <= cam.nearClipPlane) return;
            lo = Vector2.Min(lo, new Vector2(s.X, s.Y));
            hi = Vector2.Max(hi, new Vector2(s.X, s.Y));
        }
        // A badge less than 4 high on the screen gets no word.
        if (hi.Y - lo.Y < 4f) return;
        _worldLabels.Add((label, Rect.MinMax(lo.X, lo.Y, hi.X, hi.Y), color, labelColor));
    }

    /// <summary>A badge's word: bold, outlined, sized to the badge.</summary>
    internal static void AddLabel(OverlayDrawList list, string label, Rect r, Color color)
    {
        var t = list.AddText(label, r, r.height * 0.42f, color, TextAnchor.MiddleCenter);
        t.Bold = true;
        t.Wrap = false;
        t.OutlineWidth = r.height * 0.03f;
        t.OutlineColor = new Color(0.25f, 0.1f, 0.05f, 0.8f * color.a);
    }

    private static float MaxScale(Matrix4x4 m)
        => MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));

    private void Add(BatchKey key, in InstanceData data, List<BatchKey> order)
    {
        if (!_batches.TryGetValue(key, out var list))
        {
            list = TakeSpare(0) ?? new List<InstanceData>();
            _batches[key] = list;
        }
        else if (list.Count == list.Capacity && TakeSpare(list.Count + 1) is { } roomier)
        {
            roomier.AddRange(CollectionsMarshal.AsSpan(list));
            list.Clear();
            PutSpare(list);
            _batches[key] = list = roomier;
        }
        if (list.Count == 0) order.Add(key);
        list.Add(data);
    }

    private List<InstanceData>? TakeSpare(int room)
    {
        for (int i = 0; i < _spareBatches.Count; i++)
        {
            if (_spareBatches[i].Capacity < room) continue;
            var list = _spareBatches[i];
            _spareBatches.RemoveAt(i);
            return list;
        }
        return null;
    }

    private void PutSpare(List<InstanceData> list)
    {
        int at = 0;
        while (at < _spareBatches.Count && _spareBatches[at].Capacity < list.Capacity) at++;
        _spareBatches.Insert(at, list);
    }

    /// <summary>
    /// Hands this walk's batch lists, with the room they grew to, to <paramref name="other"/>'s spares: the loading
    /// screen plays the first level out of sight on a walk of its own, and the real one starts with its room.
    /// </summary>
    internal void GiveBatchesTo(SceneRenderer other)
    {
        other._batches.EnsureCapacity(other._batches.Count + _batches.Count);
        other._spareBatches.EnsureCapacity(other._spareBatches.Count + _batches.Count);
        foreach (var list in _batches.Values)
        {
            list.Clear();
            other.PutSpare(list);
        }
        _batches.Clear();
    }

    private void SetFrustum(Matrix4x4 vp)
    {
        // Columns, because a row vector times the matrix gives clip x as its dot product with the
        // first column. The test x >= -w then becomes a dot product with c4 + c1 that is not
        // negative, and likewise for the other five planes.
        var c1 = new Vector4(vp.M11, vp.M21, vp.M31, vp.M41);
        var c2 = new Vector4(vp.M12, vp.M22, vp.M32, vp.M42);
        var c3 = new Vector4(vp.M13, vp.M23, vp.M33, vp.M43);
        var c4 = new Vector4(vp.M14, vp.M24, vp.M34, vp.M44);
        _planes[0] = c4 + c1;
        _planes[1] = c4 - c1;
        _planes[2] = c4 + c2;
        _planes[3] = c4 - c2;
        _planes[4] = c4 + c3;
        _planes[5] = c4 - c3;
        for (int i = 0; i < 6; i++)
        {
            // With a unit normal the plane equation gives a real distance that can be compared
            // with a radius. A normal near zero is left alone to avoid dividing by it.
            float len = new Vector3(_planes[i].X, _planes[i].Y, _planes[i].Z).Length();
            if (len > 1e-9f) _planes[i] /= len;
        }
    }

    /// <summary>
    /// Rejects a sphere only when it lies wholly outside one plane: a centre 1.5 outside with
    /// radius 2 stays. Near the corners of the view a sphere may pass though it can't be seen,
    /// which costs a draw but loses nothing visible.
    /// </summary>
    private bool InFrustum(Vector3 c, float radius)
    {
        for (int i = 0; i < 6; i++)
        {
            var p = _planes[i];
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W < -radius) return false;
        }
        return true;
    }
}
