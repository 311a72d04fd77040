/*
 * Loads level 1 headlessly, drives the minigun's animator by hand, and compares the barrels' local
 * rotation before, during and after the "isShooting" bool is set.
 */
using Railshot.Game.Tests.Support;
using Railshot.Platform.Animation;

namespace Railshot.Game.Tests.Weapons;

public sealed class WeaponModelTests
{
    [Fact]
    public void The_minigun_models_barrels_turn_while_it_fires_and_stop_when_it_stops()
    {
        using var level = new LevelHost("1");
        var minigun = level.All<Railshot.Game.Weapons.Minigun>(includeInactive: true).Single();
        minigun.gameObject.SetActive(true);
        // The animator alone: the weapon itself would let go of "isShooting" with no finger down.
        minigun.enabled = false;
        var barrels = minigun.transform.Find("Model/Rig/Hands/RightHand/MiniGunModel/Barrels")!;
        var anim = minigun.GetComponent<Animator>()!;
        level.Step(5);
        var rest = barrels.localRotation;

        anim.SetBool("isShooting", true);
        level.Step(4);
        var a = barrels.localRotation;
        level.Step(3);
        Assert.NotEqual(rest, a);
        Assert.NotEqual(a, barrels.localRotation);

        anim.SetBool("isShooting", false);
        level.StepSeconds(0.5f);
        // The dot product of two unit quaternions nears 1 as their rotations agree, so the barrels
        // must be back within about 1.6 degrees of rest, not merely stopped.
        Assert.True(Quaternion.Dot(rest, barrels.localRotation) > 0.9999f);
    }
}
