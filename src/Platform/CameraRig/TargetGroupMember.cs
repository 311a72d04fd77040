namespace Railshot.Platform.CameraRig;

/// <summary>One member of a <see cref="TargetGroup"/>.</summary>
[Serializable]
public sealed class TargetGroupMember
{
    public Transform? target;
    public float weight = 1f;
    public float radius = 1f;
}
