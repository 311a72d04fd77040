/*
 * Binds a named child button to a logged load through Loader's loading screen; GameSceneUI uses
 * the same helper for its way back.
 */
using System.Collections;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>The menu's play button loads the level scene through the loading screen.</summary>
public sealed class MainMenu : Behaviour
{
    protected override void Awake() => Bind(transform, "playBtn", "Click Play", Loader.Scene.GameScene);

    internal static void Bind(Transform root, string child, string line, Loader.Scene target)
    {
        var button = root.Find(child)?.GetComponent<Button>();
        if (button == null) return;
        // Cleared first, so binding the same button again can't make one click load twice.
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() =>
        {
            Log.Info(line);
            Loader.Load(target);
        });
    }
}
