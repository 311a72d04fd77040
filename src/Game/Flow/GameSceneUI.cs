using System.Collections;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>The level's menu button goes back to the "Game" scene through the loading screen.</summary>
public sealed class GameSceneUI : Behaviour
{
    protected override void Awake() => MainMenu.Bind(transform, "mainMenuBtn", "Click Main Menu", Loader.Scene.Game);
}
