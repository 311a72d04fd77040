using Railshot.Game.Enemies;
using Railshot.Game.Flow;
using Railshot.Platform.UI;

namespace Railshot.Game.Weapons;

/// <summary>
/// The rocket launcher lent while the reward is on: one rocket per loan, fired on any touch, after
/// which it hands the player back the equipped weapon.
/// </summary>
public class RewardGun : Gun
{
    public float rocketSpeed = 10f;
    public float waitertimer = 0.4f;
    public bool launched;
    public int ammo = 1;
    public UIManager? _uiManager;
    public new bool Killed;

    protected override ref bool ContactFlag => ref Killed;

    /// <summary>Out on loan from the reward meter; not when the player equipped the launcher as the weapon in hand.</summary>
    private bool Lent => UIManager.Instance is not { } ui || ui.RewardLent || ui.rewardGun != gameObject;

    // The loan ends once the rocket has gone; a lent rocket does not count against the final round.
    protected override void Update()
    {
        if (launched) waitertimer -= Time.deltaTime;
        if (!Lent)
        {
            // Equipped as the player's own weapon it fires as any other and its shots count in the gallery.
            base.Update();
            ammo = 1;
            _spent = false;
            return;
        }
        if (ammo > 0) return;
        _spent = true;
        _uiManager = GameObject.FindWithTag("UIManager")?.GetComponent<UIManager>();
        if (_uiManager != null)
        {
            var button = _uiManager.rewardsButton?.GetComponent<Button>();
            if (button != null) button.interactable = false;
            _uiManager.EffectsOff();
        }
        ammo = 1;
    }

    /// <summary>This loan's rocket has gone: the launcher waits to be put away (0.3 s) and fires no second one.</summary>
    private bool _spent;

    protected override void OnEnable() => _spent = false;

    // A lent weapon fires whatever the level is doing; an equipped one only while play is allowed.
    public override void Shooting()
    {
        if (!Input.GetMouseButtonDown(0)) return;
        bool lent = Lent;
        if (lent ? _spent || ammo <= 0 : !PlayAllowed) return;
        if (lent) ammo--;
        else if (FinalRound.Instance is { } round) round.shooted = true;
        anim?.SetTrigger("Shoot");
        ProjectPointer(30f);
        var rocket = shootPoint != null ? Spawn(shootPoint.position, Quaternion.Identity) : null;
        if (rocket != null && Hand != null) rocket.transform.LookAt(Hand.position);
        if (Audiox != null && shootSFX != null) Audiox.PlayOneShot(shootSFX, 0.3f);
        shootFX?.Play();
        if (rocket != null)
        {
            ShotsFired++;
            if (lent) RunStats.Current.Rockets++;
            // Rockets do not launch themselves: the launcher throws them.
            LaunchFromWeapon(rocket, rocketSpeed);
        }
        nextFire = fireRate;
    }

    protected override void OnTriggerEnter(Collider other) => EnemyContactAlways(other, ref Killed);
}
