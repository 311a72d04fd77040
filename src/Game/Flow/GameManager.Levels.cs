using System.Collections;
using System.Globalization;
using Railshot.Game.Economy;

namespace Railshot.Game.Flow;

public sealed partial class GameManager
{
    /// <summary>Takes the loading guard; false when a level change is already under way.</summary>
    private static bool TakeLoadingGuard()
    {
        if (OnLoading) return false;
        OnLoading = true;
        Time.timeScale = 1f;
        return true;
    }

    public void NextLevel()
    {
        if (!TakeLoadingGuard()) return;
        Log.Info("Interstitial from GManager");
        ShopUIManager.Instance?._ShowVideoAdButton();
        CoinsManager.Instance?.StoreOwed();
        int levelx = LevelKeys.Forward(Engine.Current.Prefs);
        StartCoroutine(LoadWhenCoinsLanded(LevelChoice.AfterForwardStep(levelx)));
    }

    public void NextLevelWithoutAd()
    {
        if (!TakeLoadingGuard()) return;
        CoinsManager.Instance?.StoreOwed();
        int levelx = LevelKeys.Forward(Engine.Current.Prefs);
        StartCoroutine(LoadWhenCoinsLanded(LevelChoice.AfterForwardStep(levelx)));
    }

    /// <summary>
    /// Rewinds the level keys and loads the level they now name. (Rewinding alone would leave the loading
    /// guard set with nothing loading, and every later level change would be ignored.)
    /// </summary>
    public void PreviousLevel()
    {
        if (!TakeLoadingGuard()) return;
        var prefs = Engine.Current.Prefs;
        LevelKeys.Backward(prefs);
        StartCoroutine(LoadAsyncScene(LevelChoice.ForLevelc(prefs.GetInt(SaveKeys.Levelc))));
    }

    /// <summary>Loads the level numbered "Levelc"; values outside the level scenes are mapped to one.</summary>
    public void NextLevel1()
    {
        if (!TakeLoadingGuard()) return;
        StartCoroutine(LoadAsyncScene(LevelChoice.ForLevelc(Prefs.GetInt(SaveKeys.Levelc))));
    }

    public void RestartLevel()
    {
        Time.timeScale = 1f;
        SceneManager.LoadScene(SceneManager.GetActiveScene().name);
    }

    /// <summary>Longest wait for a payout's coins before the next level loads all the same.</summary>
    public const float CoinFlightWait = 4f;

    /// <summary>
    /// Lets a payout's coins fly into the counter before the level is replaced: loaded at once, the counter
    /// would just jump. The balance is already stored with them.
    /// </summary>
    private static IEnumerator LoadWhenCoinsLanded(int scene)
    {
        float waited = 0f;
        while (CoinsManager.Instance is { CoinsOwed: > 0 } && waited < CoinFlightWait)
        {
            yield return null;
            waited += Time.unscaledDeltaTime;
        }
        yield return LoadAsyncScene(scene);
    }

    /// <summary>Loads the scene with build index <paramref name="GameScene"/>, replacing the level.</summary>
    public static IEnumerator LoadAsyncScene(int GameScene)
    {
        Log.Info(GameScene.ToString(CultureInfo.InvariantCulture));
        var op = SceneManager.LoadSceneAsync(GameScene, LoadSceneMode.Single);
        op.allowSceneActivation = false;
        yield return null;
        op.allowSceneActivation = true;
    }
}
