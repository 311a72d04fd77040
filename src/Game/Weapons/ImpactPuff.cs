using Railshot.Platform.Particles;

namespace Railshot.Game.Weapons;

/// <summary>
/// A projectile's first landing throws up a small puff where it struck, whatever it struck; only a look,
/// the projectile carries on as it would.
/// </summary>
public sealed class ImpactPuff : Behaviour
{
    /// <summary>The puff's effect ("impact puff").</summary>
    public ParticleSettings? settings;

    /// <summary>Seconds the puff's object outlives its burst.</summary>
    public float lifetime = 0.8f;

    private bool _landed;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (_landed || settings == null) return;
        _landed = true;
        var puff = new GameObject("Puff");
        // Set up while inactive, so it never starts with a system's default settings.
        puff.SetActive(false);
        puff.transform.position = collision.point;
        var fx = puff.AddComponent<ParticleSystem>();
        fx.settings = settings;
        puff.SetActive(true);
        Destroy(puff, lifetime);
    }
}
