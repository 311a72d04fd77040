namespace Railshot.Platform.CameraRig;

/// <summary>
/// A camera position and aim that drives the real camera (the object tagged "MainCamera") while it is
/// the live camera of highest <see cref="Priority"/>. Its body is a <see cref="TrackedDolly"/> on the same
/// object when there is one (else <see cref="Follow"/>, else where it stands); it turns smoothly toward
/// <see cref="LookAt"/> and rolls by the lens's dutch angle.
/// </summary>
public sealed class VirtualCamera : Behaviour
{
    public int Priority = 10;

    /// <summary>What the camera turns toward; none keeps the current aim.</summary>
    public Transform? LookAt;

    /// <summary>Followed (with <see cref="followOffset"/>) when there is no dolly.</summary>
    public Transform? Follow;

    public Vector3 followOffset;

    public LensSettings Lens = LensSettings.Default;

    /// <summary>Seconds for the aim to close most of the way to the look-at target; 0 aims exactly.</summary>
    public float lookAtDamping = 0.25f;

    private TrackedDolly? _dolly;
    private Quaternion _aim = Quaternion.Identity;
    private bool _hasState;
    internal int LiveOrder;

    /// <summary>The dolly body on this object, if any.</summary>
    public TrackedDolly? Dolly
    {
        get
        {
            if (_dolly == null) _dolly = GetComponent<TrackedDolly>();
            return _dolly;
        }
    }

    internal override void SetLive(bool live)
    {
        var director = CameraDirector.Of(Engine.Current);
        if (live)
        {
            _hasState = false;
            director.AddCamera(this);
        }
        else
        {
            director.Cameras.Remove(this);
        }
    }

    /// <summary>Moves this camera's own transform to its body's point and aim for the frame.</summary>
    internal void Advance(float dt)
    {
        bool snap = !_hasState;
        var t = transform;
        Vector3 pos;
        var dolly = Dolly;
        if (dolly != null && dolly!.isActiveAndEnabled) pos = dolly.Advance(dt, snap);
        else if (Follow != null) pos = Follow!.position + followOffset;
        else pos = t.position;

        if (snap) _aim = RemoveDutch(t.rotation);
        if (LookAt != null)
        {
            var dir = LookAt!.position - pos;
            if (dir.LengthSquared() > 1e-10f)
            {
                var want = Rotations.LookRotation(dir, MathUtil.Up);
                _aim = snap || lookAtDamping <= 0f || dt <= 0f
                    ? want
                    : Quaternion.Slerp(_aim, want, 1f - MathF.Exp(-dt / lookAtDamping));
            }
        }
        _hasState = true;
        var rot = Lens.Dutch == 0f ? _aim : _aim * Rotations.AngleAxis(Lens.Dutch, Vector3.UnitZ);
        t.SetPositionAndRotation(pos, rot);
    }

    private Quaternion RemoveDutch(Quaternion q)
        => Lens.Dutch == 0f ? q : q * Rotations.AngleAxis(-Lens.Dutch, Vector3.UnitZ);
}
