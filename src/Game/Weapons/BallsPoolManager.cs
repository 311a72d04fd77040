using System.Globalization;
using Railshot.Game.Flow;

namespace Railshot.Game.Weapons;

/// <summary>
/// A stock of inactive balls handed out and taken back instead of made and destroyed in play. The
/// stock fills a batch per pause so that thousands of copies do not stall a frame.
/// </summary>
public class BallsPoolManager : Behaviour
{
    private static readonly PerEngine<BallsPoolManager?> _instance = new();

    public static BallsPoolManager? Instance
    {
        get => _instance.Value;
        set => _instance.Value = value;
    }

    public bool startPoolingOnStart;
    public int InstantiateCountPerCycle = 10;
    public int BallPoolCount = 10000;
    public int TaskDelayTimeInMillsecond = 1;
    public Spawner? ballPrefab;
    public Queue<Spawner> ballPool = new();
    public CancellationTokenSource cancellation = new();
    public CancellationTokenSource cancellation2 = new();

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        if (startPoolingOnStart) PrepereBalls(BallPoolCount);
    }

    protected override void OnDestroy()
    {
        cancellation.Cancel();
        cancellation2.Cancel();
    }

    /// <summary>Fills the stock with <paramref name="count"/> balls; returns at the first pause and goes on in later frames.</summary>
    public void PrepereBalls(int count) => _ = Fill(count);

    // The pauses resume on the main thread, so a failure is caught there and logged like any hook's.
    // A cancelled pause never resumes: the task stays unfinished and the timer logs the cancellation.
    private async Task Fill(int count)
    {
        try
        {
            int batch = 0;
            if (ballPrefab == null)
            {
                Log.Info("Prefab is Null");
                return;
            }
            for (int i = 0; i < count; i++)
            {
                // The pool (and the template with it) may be gone by the time a pause ends.
                if (this == null || ballPrefab == null) return;
                var ball = Instantiate(ballPrefab, transform);
                ball.gameObject.SetActive(false);
                ballPool.Enqueue(ball);
                if (batch >= InstantiateCountPerCycle)
                {
                    batch = 0;
                    float percent = i / (float)count * 100f;
                    Log.Info("Pooling Prepere Progress : " + percent.ToString(CultureInfo.InvariantCulture) + "% Balls In Pool : " + i.ToString(CultureInfo.InvariantCulture));
                    await GameTimer.DelayMilliseconds(TaskDelayTimeInMillsecond, cancellation.Token);
                }
                batch++;
            }
        }
        catch (Exception ex)
        {
            Engine.Current.ReportException(this, nameof(PrepereBalls), ex);
        }
    }

    /// <summary>Takes a ball back after <paramref name="time"/> seconds (whole milliseconds); returns when the pause begins.</summary>
    public void Dest(Spawner ball, float time) => _ = DestLater(ball, time);

    private async Task DestLater(Spawner ball, float time)
    {
        int ms = (int)(time * 1000f);
        // A pause cannot run backwards: such a ball stays out.
        if (ms < 0) return;
        try
        {
            await GameTimer.DelayMilliseconds(ms, cancellation2.Token);
            if (this == null || ball == null) return;
            Dest(ball);
        }
        catch (Exception ex)
        {
            Engine.Current.ReportException(this, nameof(Dest), ex);
        }
    }

    /// <summary>The oldest ball of the stock, still inactive and under the pool; an empty stock is the caller's error.</summary>
    public Spawner Dequeue() => ballPool.Dequeue();

    /// <summary>Takes a ball back now.</summary>
    public void Dest(Spawner ball)
    {
        ball.gameObject.SetActive(false);
        ball.transform.SetParent(transform);
        ballPool.Enqueue(ball);
    }

    /// <summary>Stops a running filling at its next pause; every later filling stops at its first.</summary>
    public void Cancel() => cancellation.Cancel();
}
