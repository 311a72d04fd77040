namespace Railshot.Game.Flow;

/// <summary>
/// The point the camera aims at during a fight. It follows the stage's group while the camera rides and
/// for a moment after it stops; then it holds still, so a target under a pointer that does not move
/// stays under it from one tap to the next (the group's centre jumps as enemies run, fall and burst).
/// Only a group that leaves the middle of the view draws the aim after it, slowly.
/// </summary>
public sealed class SteadyLook
{
    /// <summary>How far the group's centre may stray from the held aim before the aim drifts after it.</summary>
    public const float DeadZoneDegrees = 14f;
    /// <summary>The drift: about 30 pixels a second on a portrait screen.</summary>
    public const float DriftDegreesPerSecond = 2f;
    /// <summary>The aim follows the group this long after the ride stops, to frame the stage.</summary>
    public const float SettleSeconds = 0.6f;

    private Transform? _point;
    private float _still;

    /// <summary>The aim point for this frame.</summary>
    public Transform Follow(Transform group, Vector3 eye, bool riding, float dt)
    {
        if (_point == null) _point = new GameObject("SteadyLook").transform;
        var target = group.position;
        _still = riding ? 0f : _still + dt;
        if (_still <= SettleSeconds)
        {
            _point!.position = target;
            return _point;
        }
        var held = _point!.position - eye;
        var want = target - eye;
        float angle = AngleBetween(held, want);
        if (angle > DeadZoneDegrees)
        {
            float step = MathF.Min(1f, DriftDegreesPerSecond * dt / angle);
            var dir = Vector3.Normalize(Vector3.Lerp(Vector3.Normalize(held), Vector3.Normalize(want), step));
            _point.position = eye + dir * held.Length();
        }
        return _point;
    }

    /// <summary>Lets the aim follow the group again at once (a new stage, the ride on).</summary>
    public void Release() => _still = 0f;

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length(), lb = b.Length();
        if (la < 1e-5f || lb < 1e-5f) return 0f;
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * (180f / MathF.PI);
    }
}
