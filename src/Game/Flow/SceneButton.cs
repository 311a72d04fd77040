using System.Collections;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>A menu button that opens a scene by name, hidden when the build has no such scene.</summary>
public sealed class SceneButton : Behaviour
{
    public string sceneName = "";

    protected override void Awake()
    {
        if (sceneName.Length == 0 || !Engine.Current.Scenes.IsRegistered(sceneName))
        {
            gameObject.SetActive(false);
            return;
        }
        var button = GetComponent<Button>();
        if (button == null) return;
        button.onClick.AddListener(() =>
        {
            Log.Info($"Click {sceneName}");
            SceneManager.LoadScene(sceneName);
        });
    }
}
