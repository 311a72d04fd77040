/*
 * Checks which sound answers a hit on a named body part and which sound each weapon of the rig
 * fires with. The first test calls MeshSplit.HitSound directly with synthesised clips; the second
 * reads the clip names off the guns of a loaded level and looks them up in SoundSynth.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Game.Weapons;
using Railshot.Platform.Audio;

namespace Railshot.Game.Tests.Combat;

public sealed class HitSoundTests
{
    [Theory]
    [InlineData(MeshSplit.Head, "head")]
    [InlineData(MeshSplit.Body, "body")]
    [InlineData("CombinedMeshes_X-LARM", "limb")]
    [InlineData("CombinedMeshes_X-RFOOT", "limb")]
    [InlineData("Barrel", "body")]
    public void A_head_a_limb_and_the_torso_each_answer_with_their_own_sound(string part, string expected)
    {
        using var host = new HeadlessHost();
        var body = SoundSynth.Get("hit_body");
        var head = SoundSynth.Get("hit_head");
        var limb = SoundSynth.Get("hit_limb");
        var clip = MeshSplit.HitSound(part, body, head, limb);
        // Attribute data can hold only constants, so the clip is turned back into a word to
        // compare. A name that is no known part, such as Barrel, gets the body sound.
        Assert.Equal(expected, clip == head ? "head" : clip == limb ? "limb" : clip == body ? "body" : "none");
        // A projectile that names only a body sound uses it everywhere.
        Assert.Same(body, MeshSplit.HitSound(part, body, null, null));
    }

    [Fact]
    public void Every_weapon_of_the_rig_fires_with_its_own_sound()
    {
        using var level = new LevelHost();
        // The clip sits in a different place for some gun types, so those are matched before the
        // general case. Gun names become keys and must be unique, or ToDictionary throws.
        var sounds = level.All<Gun>(includeInactive: true).ToDictionary(g => g.name, g => g switch
        {
            Minigun m => m.GetComponent<AudioSource>()?.clip?.name,
            Slinger s => s.shotSFX?.name,
            ShotGunner s => s.shotSFX?.name,
            _ => g.shootSFX?.name,
        });
        var expected = new Dictionary<string, string>
        {
            ["BasketGun"] = "pistol", ["BaseBallGun"] = "pistol", ["AxeThrower"] = "axe", ["SnakeGun"] = "snake", ["SlinGun"] = "sling",
            ["RocketLauncher"] = "rocket", ["ShotGun"] = "shotgun", ["GrenadeGun"] = "grenade", ["MiniGun"] = "minigun",
        };
        // A weapon missing from the rig yields null here and fails the comparison.
        Assert.All(expected, e => Assert.Equal(e.Value, sounds.GetValueOrDefault(e.Key)));
        // Each of them is one of the synthesised sounds, and a burst of one varies shot to shot.
        Assert.All(expected.Values.Distinct(), n => Assert.True(SoundSynth.Get(n) is { } c && (n == "minigun" || c.PitchSpread > 0f), n));
    }
}
