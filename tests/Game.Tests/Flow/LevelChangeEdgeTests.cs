/*
 * Feeds the level flow and the weapon list saved values or indexes that are out of range or out of
 * step, and checks that each still ends in a usable weapon or scene. Scene changes are waited for
 * with StepUntil, because a load takes effect only some frames after the call.
 */
using Railshot.Game.Tests.Support;

namespace Railshot.Game.Tests.Flow;

/// <summary>Level changes and weapon choices from values the normal sequence never produces.</summary>
public sealed class LevelChangeEdgeTests
{
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    public void A_stored_weapon_outside_the_list_equips_the_first_weapon(int gunIndex)
    {
        using var level = new LevelHost(prefs: s => s.SetInt(SaveKeys.GunIndex, gunIndex));
        var guns = level.Flow.guns;
        Assert.True(guns[0].gameObject.activeSelf);
        Assert.All(guns.Skip(1), g => Assert.False(g.gameObject.activeSelf));

        // The browser list past either end shows nothing rather than failing.
        var ui = level.Single<UIManager>();
        ui.ChangeCar(100);
        ui.ChangeCar(-300);
        // Exceptions are counted by the engine, so the count is checked as well as the calls
        // returning.
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Fact]
    public void Stepping_back_loads_the_level_it_steps_back_to_and_the_next_change_still_works()
    {
        using var level = new LevelHost("5", prefs: s =>
        {
            s.SetInt(SaveKeys.Levelx, 5);
            s.SetInt(SaveKeys.Levelc, 5);
            s.SetInt(SaveKeys.Level, 4);
            s.SetInt(SaveKeys.Progress, 4);
        });
        level.Flow.PreviousLevel();
        level.StepUntil(() => SceneManager.GetActiveScene().name == "4", "scene 4 loaded");
        // Stepping back lowers Levelc only. Levelx stays at 5, so the next forward step goes to 6
        // and not to 5 again.
        Assert.Equal(4, level.Prefs.GetInt(SaveKeys.Levelc));
        Assert.Equal(5, level.Prefs.GetInt(SaveKeys.Levelx));
        level.Step(2);
        Assert.False(GameManager.OnLoading);

        level.Flow.NextLevelWithoutAd();
        level.StepUntil(() => SceneManager.GetActiveScene().name == "6", "scene 6 loaded");
    }

    /// <summary>
    /// Numbers below 1 fall back to scene 1, while 7 names its own scene.
    /// </summary>
    [Theory]
    [InlineData(0, "1")]
    [InlineData(-4, "1")]
    [InlineData(7, "7")]
    public void Loading_by_the_shown_level_number_always_names_a_level_scene(int levelc, string expected)
    {
        using var level = new LevelHost("2", prefs: s => s.SetInt(SaveKeys.Levelc, levelc));
        level.Flow.NextLevel1();
        level.StepUntil(() => SceneManager.GetActiveScene().name == expected && UIManager.Instance != null, $"scene {expected} loaded");
    }
}
