/*
 * Start runs the first-run step, then requests the "Game" scene and keeps the operation in a field
 * that Update polls each frame to move the slider.
 */
using System.Collections;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>Runs the first-run step and loads the "Game" scene behind a slider.</summary>
public sealed class LoaderCallback : Behaviour
{
    public bool isFirstUpdate = true;
    public Slider? slider;
    public Platform.Core.AsyncOperation? loadingSync;

    protected override void Start()
    {
        if (slider != null) slider.value = 0f;
        LevelKeys.FirstRun(Engine.Current.Prefs);
        Log.Info("ff");
        loadingSync = SceneManager.LoadSceneAsync(Loader.Scene.Game.ToString());
    }

    protected override void Update()
    {
        // Without a slider the load still runs, only unseen.
        if (loadingSync != null && slider != null) slider.value = loadingSync.progress;
    }
}
