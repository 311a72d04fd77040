/*
 * Fires one shot in a loaded level and follows its particle puff from the landing near the ground
 * until it is removed.
 */
using Railshot.Game.Tests.Combat;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Particles;

namespace Railshot.Game.Tests.Weapons;

public sealed class ImpactPuffTests
{
    [Fact]
    public void A_shot_throws_up_one_puff_where_it_first_lands()
    {
        using var level = new LevelHost("1");
        var shot = level.Fire(new Vector3(0, 1.5f, 4f), new Vector3(0, 0, 8f));
        level.StepUntil(() => GameObject.Find("Puff") != null, "a puff", 120);

        var puff = GameObject.Find("Puff")!;
        Assert.InRange(puff.transform.position.Y, -0.05f, 0.3f);
        Assert.True(puff.GetComponent<ParticleSystem>()!.isPlaying);
        level.StepSeconds(0.5f);
        Assert.Single(level.All<ParticleSystem>(), p => p.name == "Puff");
        // The puff is still there after 0.5 s and must be gone by 1.1 s, which brackets its
        // lifetime.
        level.StepSeconds(0.6f);
        Assert.Null(GameObject.Find("Puff"));
    }
}
