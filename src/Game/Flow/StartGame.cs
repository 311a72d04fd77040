using System.Collections;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>Runs the first-run step and opens the "Game" scene.</summary>
public sealed class StartGame : Behaviour
{
    protected override void Start()
    {
        LevelKeys.FirstRun(Engine.Current.Prefs);
        SceneManager.LoadScene(Loader.Scene.Game.ToString());
    }
}
