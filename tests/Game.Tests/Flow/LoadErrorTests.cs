/*
 * Drives the loading screen into levels that fail to build and checks the ways out of the error
 * panel. A failure is made by registering a scene definition that throws under a level's name,
 * after the host is up but before the loading screen gets to it. Retry loads the same level again,
 * and the back button, offered past level 1, takes the backward step. One more test checks that a
 * pending menu load stays with its own engine.
 */
using Railshot.Game.Tests.Support;
using Railshot.Platform.Content;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Flow;

public sealed class LoadErrorTests
{
    [Fact]
    public void A_level_that_cannot_load_shows_its_error_on_the_loading_screen_and_retry_loads_it_once_mended()
    {
        using var game = new LevelHost("Loading");
        const string line = "content/scenes/1.json: Sun: bogusKey: unknown key";
        // The thrown message is the very line the panel must show, so the test compares it
        // unchanged.
        game.Engine.Scenes.Register(new SceneDefinition("1", () => throw new InvalidOperationException(line), (_, _) => { }));

        game.StepUntil(() => GameObject.Find(LoadErrorPanel.Name) != null, "the load error panel", 60 * 10);
        Assert.Equal(line, game.Named("Message").GetComponent<Text>()!.text);
        Assert.NotEqual("100%", LoadingHandler.Instance!.progress_Text!.text);
        // Level 1 has no level before it: retrying is the way on.
        Assert.Null(GameObject.Find("BackButton"));

        // The working scenes must be registered again before the tap, or retry would run the
        // throwing definition once more.
        ContentLibrary.Of(game.Engine).RegisterScenes();
        game.TapWidget("RetryButton");
        game.StepUntil(() => EngineObject.FindObjectOfType<GameManager>() != null, "level 1 loaded on retry", 60 * 10);
        game.Step();
        Assert.Null(GameObject.Find(LoadErrorPanel.Name));
    }

    [Fact]
    public void A_menu_step_another_game_has_remembered_never_reaches_this_loading_screen()
    {
        // Tests run side by side, each game on its own engine: the menu's remembered step belongs to its game.
        using var menu = new LevelHost("Game");
        // Loader is static and works on the current engine, so this has to run before the second
        // host is created.
        Loader.Load(Loader.Scene.Game);
        using var game = new LevelHost("Loading");
        game.StepUntil(() => SceneManager.GetActiveScene().name == "1", "level 1 active", 60 * 10);
        // Pending is read through the current engine, so the menu's engine is made current again
        // first.
        menu.Engine.MakeCurrent();
        Assert.Equal(Loader.Scene.Game, Loader.Pending);
    }

    [Fact]
    public void Past_level_1_the_level_before_is_offered_and_reached_with_the_backward_step()
    {
        using var game = new LevelHost("Loading", prefs: p => p.SetInts((SaveKeys.Levelx, 3), (SaveKeys.Levelc, 3), (SaveKeys.Level, 2), (SaveKeys.Progress, 3)));
        game.Engine.Scenes.Register(new SceneDefinition("3", () => throw new InvalidOperationException("content/scenes/3.json: -: -: broken"), (_, _) => { }));
        game.StepUntil(() => GameObject.Find("BackButton") != null, "the way back", 60 * 10);

        game.TapWidget("BackButton");
        game.StepUntil(() => EngineObject.FindObjectOfType<GameManager>() != null, "the level before loaded", 60 * 10);

        Assert.Equal("2", SceneManager.GetActiveScene().name);
        // The backward step took Levelc from 3 to 2, and the scene loaded matches it.
        Assert.Equal(2, game.Prefs.GetInt(SaveKeys.Levelc));
    }
}
