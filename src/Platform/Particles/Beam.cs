using Railshot.Platform.Rendering;

namespace Railshot.Platform.Particles;

/// <summary>
/// A glowing line from a fire point along its forward axis, cut short where it meets a collider.
/// <see cref="PrepareToDisable"/> hides it and stops the particle effects below it, so the object
/// can be destroyed a moment later.
/// </summary>
public sealed class Beam : Component, ILineSource
{
    /// <summary>Where the beam starts and which way it points; this object when empty.</summary>
    public Transform? firePoint;

    public float maxLength = 30f;

    public float width = 0.04f;

    public Color color = new(0.3f, 0.9f, 1f);

    /// <summary>Width of the soft halo, in beam widths.</summary>
    public float glow = 4f;

    /// <summary>Stop at the first collider the beam meets.</summary>
    public bool stopAtHit = true;

    private bool _live;
    private bool _hidden;

    /// <summary>False after <see cref="PrepareToDisable"/>.</summary>
    public bool IsShown => !_hidden;

    /// <summary>Where the beam ends this frame (the hit point, or full length).</summary>
    internal Vector3 EndPoint
    {
        get
        {
            var from = Origin;
            var dir = Direction;
            if (stopAtHit && Physics.Physics.Raycast(from, dir, out var hit, maxLength) && hit.collider is not null)
                return from + dir * hit.distance;
            return from + dir * maxLength;
        }
    }

    private Transform OriginTransform => firePoint != null ? firePoint! : transform;

    private Vector3 Origin => OriginTransform.position;

    private Vector3 Direction => OriginTransform.forward;

    /// <summary>Shows the beam again (a reused effect).</summary>
    public void Show()
    {
        _hidden = false;
        foreach (var ps in gameObject.GetComponentsInChildren<ParticleSystem>()) ps.Play(false);
    }

    /// <summary>Hides the line and stops the effects below it, leaving the object to be destroyed.</summary>
    public void PrepareToDisable()
    {
        _hidden = true;
        foreach (var ps in gameObject.GetComponentsInChildren<ParticleSystem>(true)) ps.Stop(false);
    }

    internal override void SetLive(bool live)
    {
        if (live == _live) return;
        _live = live;
        var lines = RenderRegistry.Of(Engine.Current).Lines;
        if (live) lines.Add(this);
        else lines.Remove(this);
    }

    public bool IsVisible => _live && !_hidden;

    public void CollectLines(List<LineSegment> into)
    {
        var from = Origin;
        var to = EndPoint;
        into.Add(new LineSegment { From = from, To = to, Width = width, Color = color, Glow = glow });
        // A thin white core reads as heat at the centre of the beam.
        into.Add(new LineSegment { From = from, To = to, Width = width * 0.35f, Color = Color.white, Glow = 0f });
    }
}
