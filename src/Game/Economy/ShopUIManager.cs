namespace Railshot.Game.Economy;

/// <summary>The outer screens. For now the video hook the level flow calls and the rewarded-ad gateway.</summary>
public sealed class ShopUIManager : Behaviour
{
    private static readonly PerEngine<ShopUIManager> _instance = new();

    public static ShopUIManager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    protected override void Awake() => Instance = this;

    /// <summary>An empty hook called before a level change.</summary>
    public void _ShowVideoAdButton() { }

    /// <summary>
    /// Asks for a rewarded ad that pays <paramref name="coins"/> from <paramref name="rewardPosition"/>. The ad
    /// manager keeps both until a rewarded ad pays out; <paramref name="onResult"/> is never called.
    /// </summary>
    public void _ShowRewardAdButton2(Action<bool>? onResult, Vector3 rewardPosition, int coins)
    {
        var ads = AdsManager.instance;
        if (ads == null) return;
        ads.rewardPos = rewardPosition;
        ads.rCoin = coins;
        ads.ShowRewardedAd();
    }
}
