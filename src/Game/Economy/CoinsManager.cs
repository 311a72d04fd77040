using System.Collections;
using System.Globalization;
using Railshot.Game.Flow;
using Railshot.Platform.Tweening;
using Railshot.Platform.UI;

namespace Railshot.Game.Economy;

/// <summary>
/// The player's wallet: the balance, its counter and the reward animation in which coins burst out of a
/// point, bounce down and fly one by one into the counter, each adding its value as it lands.
/// </summary>
public sealed class CoinsManager : Behaviour
{
    private static readonly PerEngine<CoinsManager> _instance = new();

    public const int PoolSize = 20;

    public bool disabled;
    public Text? t_coinsText;
    public GameObject? p_CoinPrefab;
    public Transform? t_Target;
    public Transform? t_bottom;
    [NonSerialized] public Queue<GameObject> coinsQueue = new();
    public Vector3 v_StartScale = new(2f, 2f, 2f);
    public float v_startAnimDelay;
    public Vector2 v_AnimationDurationExplosion = new(1f, 2f);
    public Vector2 v_AnimationDuration = new(1f, 2f);
    public float v_spreadStart = 1.8f;
    public float v_spread = 1.8f;
    public Ease e_EaseType = Ease.InOutBack;
    public Vector2 v_JumpPower = new(10f, 20f);
    public Vector2 v_NumsJump = new(5f, 8f);
    private int _c;

    // Value of the coins launched and not yet landed, and of credits still waiting to launch theirs.
    private int _inFlight;
    private int _awaitingLaunch;
    private bool _storeOwed;

    public static CoinsManager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    public int Coins => disabled ? 0 : _c;

    protected override void Awake()
    {
        // The first wallet stays the one the game uses; a later one neither replaces it nor leaves.
        if (Instance == null) Instance = this;
    }

    protected override void Start()
    {
        if (disabled) return;
        _c = Prefs.GetInt(Manager.COINSKEY);
        if (_c < 0)
        {
            // Play never takes the balance below 0: a negative stored value is a damaged store.
            LevelKeys.Unsound(Manager.COINSKEY, _c, 0);
            _c = 0;
        }
        ShowBalance();
        PrepareCoins();
    }

    public void PrepareCoins()
    {
        if (disabled || p_CoinPrefab == null) return;
        for (int i = 0; i < PoolSize; i++)
        {
            var coin = Instantiate(p_CoinPrefab, transform);
            coin.SetActive(false);
            coinsQueue.Enqueue(coin);
        }
    }

    public void AddCoins(Vector3 startPoint, int amount) => Animate(startPoint, amount);

    public void AddCoins(int amount)
    {
        if (disabled) return;
        _c = Sum(_c, amount);
        Save();
        ShowBalance();
    }

    /// <summary>
    /// A debit. It is stored at once: left to the next credit, a purchase would be undone by quitting
    /// before earning anything.
    /// </summary>
    public void RemoveCoins(int amount)
    {
        if (disabled) return;
        _c = Sum(_c, -amount);
        Save();
        ShowBalance();
    }

    public void Animate(Vector3 startPoint, int amount)
    {
        if (disabled) return;
        StartCoroutine(AnimatedCoutrine(startPoint, amount));
    }

    /// <summary>Value of one coin and how many fly for an amount; the remainder below a coin's value is not paid.</summary>
    public static (int Value, int Count) CoinsFor(int amount) => amount switch
    {
        >= 2001 => (1000, amount / 1000),
        >= 201 => (100, amount / 100),
        >= 21 => (10, amount / 10),
        >= 1 => (1, amount),
        _ => (0, 0),
    };

    public IEnumerator AnimatedCoutrine(Vector3 startPoint, int amount)
    {
        var (value, count) = CoinsFor(amount);
        _awaitingLaunch += value * count;
        yield return new WaitForSeconds(v_startAnimDelay);
        _awaitingLaunch -= value * count;
        for (int i = 0; i < count; i++)
        {
            var coin = TakeCoin();
            // An empty pool skips the coin, and its value with it.
            if (coin == null) continue;
            Launch(coin, startPoint, value);
        }
    }

    private GameObject? TakeCoin()
    {
        while (coinsQueue.Count > 0)
        {
            var coin = coinsQueue.Dequeue();
            if (coin != null) return coin;
        }
        return null;
    }

    private void Launch(GameObject coin, Vector3 startPoint, int value)
    {
        coin.SetActive(true);
        var t = coin.transform;
        t.localScale = v_StartScale;
        float r = Random.Range(-v_spreadStart, v_spreadStart);
        t.position = startPoint + new Vector3(r, r, 0f);
        float burst = Random.Range(v_AnimationDurationExplosion.X, v_AnimationDurationExplosion.Y);
        var landing = (t_bottom != null ? t_bottom.position : startPoint)
            + new Vector3(1f, 0f, 0f) * Random.Range(-v_spread, v_spread)
            + MathUtil.Up * Random.Range(-v_spread, v_spread);
        float height = Random.Range(v_JumpPower.X, v_JumpPower.Y);
        int bounces = (int)Random.Range(v_NumsJump.X, v_NumsJump.Y);
        _inFlight += value;
        t.TweenJump(landing, height, bounces, burst).OnComplete(() => FlyToCounter(coin, value));
    }

    private void FlyToCounter(GameObject coin, int value)
    {
        float flight = Random.Range(v_AnimationDuration.X, v_AnimationDuration.Y);
        var t = coin.transform;
        var target = t_Target != null ? t_Target.position : t.position;
        t.TweenScale(Vector3.One, flight).WithEase(e_EaseType);
        t.TweenMove(target, flight).WithEase(e_EaseType).OnComplete(() => Land(coin, value));
    }

    private void Land(GameObject coin, int value)
    {
        coin.SetActive(false);
        coinsQueue.Enqueue(coin);
        _inFlight -= value;
        _c = Sum(_c, value);
        Save();
        ShowBalance();
    }

    /// <summary>Value of the credits not yet in the counter: coins in flight and credits waiting to launch theirs.</summary>
    public int CoinsOwed => disabled ? 0 : _inFlight + _awaitingLaunch;

    // Credits still under way when the wallet goes (a level change right after a payout) are paid,
    // not lost with the coin images.
    protected override void OnDestroy() => PayOwed();

    // The same when the game closes with coins in the air.
    protected override void OnApplicationQuit() => PayOwed();

    private void PayOwed()
    {
        int owed = _inFlight + _awaitingLaunch;
        if (disabled || owed <= 0) return;
        _c = Sum(_c, owed);
        _inFlight = 0;
        _awaitingLaunch = 0;
        Save();
        ShowBalance();
    }

    /// <summary>
    /// Stores the balance with every credit still under way, at once and from now on: called before a level
    /// step, so a crash after it cannot advance the level without the reward of the one just won.
    /// </summary>
    public void StoreOwed()
    {
        if (disabled) return;
        _storeOwed = true;
        Save();
    }

    private void Save() => Prefs.SetInt(Manager.COINSKEY, _storeOwed ? Sum(_c, (long)_inFlight + _awaitingLaunch) : _c);

    // A balance stops at the top of the 32-bit range instead of wrapping to a negative one.
    private static int Sum(int balance, long amount) => (int)Math.Clamp(balance + amount, int.MinValue, int.MaxValue);

    private void ShowBalance()
    {
        if (t_coinsText != null) t_coinsText.text = _c.ToString(CultureInfo.InvariantCulture);
    }
}
