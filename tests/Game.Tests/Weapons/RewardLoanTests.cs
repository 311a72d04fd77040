using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Weapons;

public sealed class RewardLoanTests
{
    /// <summary>Scene 1's reward weapon slot holds a plain weapon; the launcher takes its place with the same parts.</summary>
    private static RewardGun FitLauncher(LevelHost level)
    {
        var plain = level.All<Gun>(includeInactive: true).Single(g => g.name == "RocketLauncher");
        var go = plain.gameObject;
        var reward = go.AddComponent<RewardGun>();
        reward.Hand = plain.Hand;
        reward.mainCamera = plain.mainCamera;
        reward.virtualCamera = plain.virtualCamera;
        reward.shootFX = plain.shootFX;
        reward.shootSFX = plain.shootSFX;
        reward.shootPoint = plain.shootPoint;
        reward.projectile = plain.projectile;
        EngineObject.DestroyImmediate(plain);
        return reward;
    }

    [Fact]
    public void One_rocket_on_the_move_ends_the_loan_and_the_equipped_weapon_comes_back()
    {
        using var level = new LevelHost();
        var reward = FitLauncher(level);
        level.PressStart();
        var ui = level.Single<UIManager>();
        var equipped = level.All<Gun>().Single();
        ui.EffectsOn();
        level.Step();
        Assert.True(reward.gameObject.activeSelf);
        Assert.False(equipped.gameObject.activeSelf);

        // The camera sets off and the level is over: a lent rocket goes all the same.
        level.Flow.isMoving = true;
        level.Flow.levelFinish = true;
        int shots = Gun.ShotsFired;
        var cam = Camera.main!.transform;
        var s = Camera.main.WorldToScreenPoint(cam.position + cam.forward * 20f);
        level.Host.Tap(s.X, s.Y);
        level.Step();

        Assert.Equal(shots + 1, Gun.ShotsFired);
        Assert.Equal(1, reward.ammo);
        Assert.False(ui.rewardsButton!.GetComponent<Button>()!.interactable);
        level.StepSeconds(0.35f);
        Assert.False(reward.gameObject.activeSelf, "the loan is over");
        Assert.True(equipped.gameObject.activeSelf, "the equipped weapon is back");
    }
}
