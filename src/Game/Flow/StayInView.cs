using Railshot.Platform.Rendering;

namespace Railshot.Game.Flow;

/// <summary>
/// Keeps a world-space sign or sticker inside a part of the screen (viewport units, 0..1), moved at its
/// own depth, and optionally turned to face the camera. It never rises into the bar, coin and head-shot
/// panels at the top, nor leaves the screen at the sides.
/// </summary>
public sealed class StayInView : Behaviour
{
    public float minX = 0.1f;
    public float maxX = 0.9f;
    public float minY = 0.1f;
    /// <summary>The top panels end at about 0.84 of the screen's height; half a sticker lies above its centre.</summary>
    public float maxY = 0.76f;
    public bool faceCamera;
    /// <summary>Closer than this (metres) it shrinks, so a sticker at the lens is no bigger than one this far; 0 leaves the size alone.</summary>
    public float nearest;

    private Vector3 _home;
    private Vector3 _scale;

    protected override void Start()
    {
        _home = transform.localPosition;
        _scale = transform.localScale;
    }

    protected override void LateUpdate()
    {
        var cam = UIManager.Instance?.cam ?? Camera.main;
        if (cam == null) return;
        var parent = transform.parent;
        var home = parent != null ? parent.TransformPoint(_home) : _home;
        if (nearest > 0f)
        {
            float d = Vector3.Distance(cam.transform.position, home);
            transform.localScale = _scale * MathF.Min(1f, d / nearest);
        }
        transform.position = Clamp(cam, home, minX, maxX, minY, maxY);
        if (faceCamera) transform.LookAt(cam.transform);
    }

    /// <summary>The point at <paramref name="world"/>'s depth whose viewport position lies inside the bounds.</summary>
    public static Vector3 Clamp(Camera cam, Vector3 world, float minX, float maxX, float minY, float maxY)
    {
        var v = cam.WorldToViewportPoint(world);
        if (v.Z <= 0.01f) return world;
        var inside = new Vector3(Math.Clamp(v.X, minX, maxX), Math.Clamp(v.Y, minY, maxY), v.Z);
        return inside == v ? world : cam.ViewportToWorldPoint(inside);
    }
}
