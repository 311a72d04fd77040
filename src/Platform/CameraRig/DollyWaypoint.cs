namespace Railshot.Platform.CameraRig;

/// <summary>A point of a dolly track, in the track object's local space.</summary>
[Serializable]
public sealed class DollyWaypoint
{
    public Vector3 position;

    /// <summary>Roll of the track's frame at this point, degrees.</summary>
    public float roll;
}
