namespace Railshot.Platform.Rendering;

/// <summary>
/// Films the scene from its object's transform (position and rotation; scale is ignored). Screen points are
/// pixels with (0, 0) at the bottom-left; their z is the distance in front of the camera along its forward axis.
/// A camera with a <see cref="targetTexture"/> films into that texture instead of the screen.
/// </summary>
public sealed class Camera : Behaviour, ILiveSlot
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;

    public float nearClipPlane = 0.3f;

    public float farClipPlane = 1000f;

    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;

    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);

    /// <summary>Cameras draw in ascending depth; texture cameras before the screen's.</summary>
    public float depth;

    /// <summary>Layers drawn (bit i for layer i).</summary>
    public int cullingMask = -1;

    public bool orthographic;

    /// <summary>Half the view height in world units, for orthographic cameras.</summary>
    public float orthographicSize = 5f;

    /// <summary>The part of the screen drawn into, in 0..1 (bottom-left origin).</summary>
    public Rect rect = new(0, 0, 1, 1);

    public RenderTexture? targetTexture;

    /// <summary>Films one frame into <see cref="targetTexture"/> and then switches itself off: a still picture.</summary>
    public bool renderOnce;

    int ILiveSlot.Slot { get; set; } = -1;

    internal override void SetLive(bool live)
    {
        var world = RenderWorld.Current;
        if (live) world.Cameras.Add(this);
        else world.Cameras.RemoveOrdered(this);
    }

    /// <summary>The first live camera on an object tagged "MainCamera", or null.</summary>
    public static Camera? main
    {
        get
        {
            var cams = RenderWorld.Current.Cameras;
            for (int i = 0; i < cams.Count; i++)
                if (cams[i].CompareTag(MainCameraTag) && cams[i].isActiveAndEnabled) return cams[i];
            return null;
        }
    }

    // ---- sizes ----------------------------------------------------------------------------------

    /// <summary>The pixel area drawn into: of the target texture, else of the screen.</summary>
    internal Rect pixelRect
    {
        get
        {
            float w = targetTexture?.width ?? Engine.Current.ScreenWidth;
            float h = targetTexture?.height ?? Engine.Current.ScreenHeight;
            return new Rect(rect.x * w, rect.y * h, MathF.Max(1f, rect.width * w), MathF.Max(1f, rect.height * h));
        }
    }

    internal float aspect
    {
        get
        {
            var r = pixelRect;
            return r.width / r.height;
        }
    }

    // ---- matrices (row-vector convention, as System.Numerics uses) ---------------------------------

    /// <summary>World to the camera's own space (left-handed: +X right, +Y up, +Z forward).</summary>
    internal Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>Camera space to clip space for OpenGL (depth -1 at the near plane, +1 at the far plane).</summary>
    internal Matrix4x4 projectionMatrix => Projection(aspect);

    internal Matrix4x4 Projection(float aspectRatio)
    {
        float n = nearClipPlane, f = farClipPlane;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspectRatio;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float t = 1f / MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        return new Matrix4x4(
            t / aspectRatio, 0, 0, 0,
            0, t, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    // ---- projections ----------------------------------------------------------------------------

    /// <summary>A point of camera space under the pixel (x, y), at distance z along the forward axis.</summary>
    private Vector3 ScreenToCamera(Vector3 p)
    {
        var r = pixelRect;
        float nx = 2f * (p.X - r.x) / r.width - 1f;
        float ny = 2f * (p.Y - r.y) / r.height - 1f;
        float a = r.width / r.height;
        if (orthographic) return new Vector3(nx * orthographicSize * a, ny * orthographicSize, p.Z);
        float tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
        return new Vector3(nx * tan * a * p.Z, ny * tan * p.Z, p.Z);
    }

    /// <summary>The world point at distance <c>p.z</c> in front of the camera, under the pixel (p.x, p.y).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 p)
        => transform.position + Vector3.Transform(ScreenToCamera(p), transform.rotation);

    /// <summary>The pixel (x, y) a world point lands on, and its distance in front of the camera as z.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var c = Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));
        var r = pixelRect;
        float a = r.width / r.height;
        float nx, ny;
        if (orthographic)
        {
            nx = c.X / (orthographicSize * a);
            ny = c.Y / orthographicSize;
        }
        else
        {
            float tan = MathF.Tan(fieldOfView * 0.5f * MathUtil.Deg2Rad);
            float z = MathF.Abs(c.Z) < 1e-9f ? 1e-9f : c.Z;
            nx = c.X / (z * tan * a);
            ny = c.Y / (z * tan);
        }
        return new Vector3(r.x + (nx + 1f) * 0.5f * r.width, r.y + (ny + 1f) * 0.5f * r.height, c.Z);
    }

    /// <summary>Viewport points run 0..1 across the camera's pixel area.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 v)
    {
        var r = pixelRect;
        return ScreenToWorldPoint(new Vector3(r.x + v.X * r.width, r.y + v.Y * r.height, v.Z));
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        var r = pixelRect;
        return new Vector3((s.X - r.x) / r.width, (s.Y - r.y) / r.height, s.Z);
    }

    /// <summary>The ray from the near plane through the pixel (p.x, p.y).</summary>
    internal Ray ScreenPointToRay(Vector3 p)
    {
        var near = ScreenToWorldPoint(new Vector3(p.X, p.Y, nearClipPlane));
        var far = ScreenToWorldPoint(new Vector3(p.X, p.Y, nearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    /// <summary>Draws this camera's view now (texture cameras usually draw every frame on their own).</summary>
    public void Render() => renderRequested = true;

    internal bool renderRequested;
}
