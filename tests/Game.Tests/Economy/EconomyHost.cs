using Railshot.Game.Economy;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Economy;

/// <summary>An empty headless world in which the economy's pieces are put together in code.</summary>
internal sealed class EconomyHost : IDisposable
{
    public EconomyHost(Action<IPrefsStore>? prefs = null, IPrefsStore? store = null)
    {
        store ??= new MemoryPrefsStore();
        prefs?.Invoke(store);
        Host = new HeadlessHost(seed: 1, prefs: store);
        Engine.MakeCurrent();
    }

    public HeadlessHost Host { get; }

    public Engine Engine => Host.Engine;

    public IPrefsStore Prefs => Engine.Prefs;

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(float seconds) => Host.StepSeconds(seconds);

    public int CountLog(string line) => Host.LogLines.Count(l => l == line);

    /// <summary>A wallet with a counter, a coin template, a landing area and a target, started (pool filled).</summary>
    public static CoinsManager Wallet(bool disabled = false, string name = "Wallet")
    {
        var coin = new GameObject("Coin");
        EngineObject.MakeTemplate(coin);
        var counter = new GameObject("CoinsText").AddComponent<Text>();
        counter.text = "as authored";
        var bottom = new GameObject("Bottom");
        bottom.transform.position = new Vector3(0f, -5f, 0f);
        var target = new GameObject("CoinIcon");
        target.transform.position = new Vector3(4f, 8f, 0f);
        var wallet = new GameObject(name).AddComponent<CoinsManager>();
        wallet.disabled = disabled;
        wallet.p_CoinPrefab = coin;
        wallet.t_coinsText = counter;
        wallet.t_bottom = bottom.transform;
        wallet.t_Target = target.transform;
        return wallet;
    }

    /// <summary>Coin images of a wallet that are out of the pool and flying.</summary>
    public static int Flying(CoinsManager wallet) =>
        Enumerable.Range(0, wallet.transform.childCount).Count(i => wallet.transform.GetChild(i).gameObject.activeSelf);

    public void Dispose() => Host.Dispose();
}
