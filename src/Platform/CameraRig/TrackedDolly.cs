namespace Railshot.Platform.CameraRig;

/// <summary>
/// The body of a virtual camera that rides a <see cref="DollyPath"/>: the camera sits at
/// <see cref="PathPosition"/> (path units), moved by <see cref="PathOffset"/> in the path's frame
/// (x right, y up, z along the track). Sits on the same object as the <see cref="VirtualCamera"/>.
/// </summary>
public sealed class TrackedDolly : Behaviour
{
    public DollyPath? Path;

    /// <summary>Where on the track, in path units (waypoint k at k). Not clamped here; evaluation clamps.</summary>
    public float PathPosition;

    /// <summary>Offset from the track point in the track's frame.</summary>
    public Vector3 PathOffset;

    /// <summary>Seconds for the camera to catch up with the track point; 0 follows exactly.</summary>
    public float damping;

    private Vector3 _smoothed;
    private bool _hasSmoothed;

    /// <summary>The world point the camera is headed for this frame.</summary>
    internal Vector3 TargetPosition
    {
        get
        {
            if (Path == null) return transform.position;
            var p = Path!.EvaluatePosition(PathPosition);
            return PathOffset == Vector3.Zero ? p : p + Vector3.Transform(PathOffset, Path.EvaluateOrientation(PathPosition));
        }
    }

    internal Vector3 Advance(float dt, bool snap)
    {
        var target = TargetPosition;
        if (snap || !_hasSmoothed || damping <= 0f || dt <= 0f)
        {
            _smoothed = target;
            _hasSmoothed = true;
            return target;
        }
        _smoothed = Vector3.Lerp(_smoothed, target, 1f - MathF.Exp(-dt / damping));
        return _smoothed;
    }
}
