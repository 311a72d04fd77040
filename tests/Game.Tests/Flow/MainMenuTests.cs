/*
 * Drives the menu scene by tapping its widgets by name and waiting for the active scene to change.
 * PLAY is followed all the way round: through the loading screen to the saved level, then back by
 * the level's menu button. The other two tests cover the playground button and the shop panel.
 * Each test ends by checking that the engine counted no exception.
 */
using Railshot.Game.Tests.Support;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Flow;

/// <summary>The "Game" scene is the menu: PLAY resumes the saved level through the loading screen, WEAPONS opens the shop, and a level's MENU button comes back.</summary>
public sealed class MainMenuTests
{
    private static string Active() => SceneManager.GetActiveScene().name;

    [Fact]
    public void Play_goes_through_the_loading_screen_to_the_saved_level_and_menu_comes_back()
    {
        // Levelc has to exist for Levelx to be honoured; without it the first level would come up
        // instead of 4.
        using var game = new LevelHost("Game", prefs: s =>
        {
            s.SetInt(SaveKeys.Levelc, 1);
            s.SetInt(SaveKeys.Levelx, 4);
        });
        var playground = Assert.Single(game.All<SceneButton>(includeInactive: true));
        Assert.Equal(Engine.Current.Scenes.IsRegistered("playground"), playground.gameObject.activeSelf);
        game.TapWidget("playBtn");
        game.StepUntil(() => Active() == "4", "the saved level is loaded", 60 * 10);
        Assert.Equal(1, game.CountLog("Click Play"));

        // The loading screen still fades for two seconds over the new level, so the tap waits
        // until it is gone.
        game.StepSeconds(4f);
        game.TapWidget("mainMenuBtn");
        game.StepUntil(() => Active() == "Game", "the menu is back", 60 * 10);
        Assert.Equal(1, game.CountLog("Click Main Menu"));
        // A load callback left over from PLAY would have time to pull the game out of the menu
        // here.
        game.StepSeconds(3f);
        Assert.Equal("Game", Active());
        Assert.Null(Loader.onLoaderCallback);
        Assert.Equal(0, game.Engine.ExceptionCount);
    }

    [Fact]
    public void Playground_opens_the_playground_scene()
    {
        using var game = new LevelHost("Game");
        // Checked first, so that a missing scene is reported as such and not as a button that
        // cannot be tapped.
        Assert.True(Engine.Current.Scenes.IsRegistered("playground"), "this build has a playground");
        game.TapWidget("playgroundBtn");
        game.StepUntil(() => Active() == "playground", "the playground is loaded", 60 * 5);
        Assert.Equal(0, game.Engine.ExceptionCount);
    }

    [Fact]
    public void Weapons_opens_the_shop_on_the_menu()
    {
        using var game = new LevelHost("Game");
        var shop = game.Named("Shop").GetComponent<PanelToggle>()!;
        Assert.False(shop.IsOpen);
        game.TapWidget("shopBtn");
        game.StepSeconds(0.5f);
        Assert.True(shop.IsOpen);
        Assert.Equal(0, game.Engine.ExceptionCount);
    }
}
