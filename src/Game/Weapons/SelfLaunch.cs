namespace Railshot.Game.Weapons;

/// <summary>
/// A projectile's launch on its first frame: an impulse of (aim point - own position) x bullet speed x frame time,
/// so it grows with the distance to the aim point.
/// </summary>
public static class SelfLaunch
{
    public static void Apply(Rigidbody? rb, Gun? gun, Transform self)
    {
        if (rb == null || gun?.Hand == null) return;
        rb.AddForce((gun.Hand.position - self.position) * gun.bulletSpeed * Time.deltaTime, ForceMode.Impulse);
    }
}
