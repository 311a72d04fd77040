/*
 * Fill, run by a click, asks the pool for more balls and lends some out, while Update reads the
 * stock each frame for the text, the bar and a high-water counter. The panel is shown only while
 * this component is enabled.
 */
using System.Globalization;
using Railshot.Game.Flow;
using Railshot.Game.Weapons;
using Railshot.Platform.UI;

namespace Railshot.Game.Playground;

/// <summary>A click fills the pool some more and lends a handful of balls that drop and go back; the text and bar show the stock.</summary>
public sealed class PoolStation : Behaviour
{
    public BallsPoolManager? pool;
    public Text? progress;
    public Image? bar;
    public int fillBy = 600;
    public int lend = 8;
    public Transform? dropPoint;
    public GameObject? panel;

    /// <summary>
    /// Sum of all balls requested through Fill, used as the bar's full mark.
    /// </summary>
    private int _asked;

    /// <summary>Scene entry point (the station's try).</summary>
    public void Fill()
    {
        if (pool == null) return;
        _asked += fillBy;
        pool.PrepereBalls(fillBy);
        // The stock is checked again before each loan: with lend at 8, a pool of 8 or fewer lends
        // nothing.
        for (int i = 0; i < lend && pool.ballPool.Count > lend; i++)
        {
            var b = pool.Dequeue();
            var at = dropPoint != null ? dropPoint.position : pool.transform.position;
            b.transform.SetParent(null, true);
            // Rows of four, 0.4 apart; whole-number division picks the row. Ball 5 lands at x
            // -0.2, y 0.4.
            b.transform.position = at + new Vector3((i % 4 - 1.5f) * 0.4f, i / 4 * 0.4f, 0f);
            b.gameObject.SetActive(true);
            pool.Dest(b, 2.5f);
            PlaygroundCounters.Add("pool", "balls lent");
        }
    }

    protected override void OnEnable()
    {
        if (panel != null) panel.SetActive(true);
    }

    protected override void OnDisable()
    {
        if (panel != null) panel.SetActive(false);
    }

    protected override void Update()
    {
        if (pool == null) return;
        int n = pool.ballPool.Count;
        PlaygroundCounters.Max("pool", "balls pooled", n);
        if (progress != null) progress.text = "Balls In Pool : " + n.ToString(CultureInfo.InvariantCulture);
        // 450 pooled of 600 asked fills 0.75. Before the first click the bar stays empty, which
        // also avoids dividing by zero.
        if (bar != null) bar.fillAmount = _asked == 0 ? 0f : MathUtil.Clamp01(n / (float)_asked);
    }
}
