using System.Globalization;
using Railshot.Platform.Rendering;

namespace Railshot.Platform.Services;

/// <summary>
/// With <see cref="ShowLoadStatus"/> on (a fill rate below one was asked for), each format's loads are told
/// on screen above the banner: a failure with how many in a row, the retry when it comes, the fill.
/// The game's back-off can be watched this way as well as in the log.
/// </summary>
public sealed partial class DesktopAdService
{
    private readonly Dictionary<AdFormat, int> _failuresInRow = new();
    private readonly Dictionary<AdFormat, (string Text, float Until)> _status = new();

    public bool ShowLoadStatus { get; set; }

    /// <summary>The load status line of a format now shown, or null.</summary>
    internal string? LoadStatus(AdFormat format) =>
        _status.TryGetValue(format, out var s) && s.Until > _engine.Clock.unscaledTime ? s.Text : null;

    private static string Name(AdFormat f) => f switch
    {
        AdFormat.Interstitial => "Interstitial",
        AdFormat.Rewarded => "Rewarded",
        _ => "Banner",
    };

    private void Tell(AdFormat f, string text, float seconds = 6f) => _status[f] = (text, _engine.Clock.unscaledTime + seconds);

    private void StatusLoading(AdFormat f)
    {
        int n = _failuresInRow.GetValueOrDefault(f);
        if (n > 0) Tell(f, $"{Name(f)}: loading, try {(n + 1).ToString(CultureInfo.InvariantCulture)}");
    }

    private void StatusAnswered(AdFormat f, bool filled)
    {
        if (filled)
        {
            if (_failuresInRow.GetValueOrDefault(f) > 0) Tell(f, $"{Name(f)}: loaded", 3f);
            _failuresInRow[f] = 0;
            return;
        }
        int n = _failuresInRow[f] = _failuresInRow.GetValueOrDefault(f) + 1;
        Tell(f, f == AdFormat.Banner
            ? "Banner: no fill, not retried"
            : $"{Name(f)}: no fill x{n.ToString(CultureInfo.InvariantCulture)}, waiting to retry", f == AdFormat.Banner ? 6f : 70f);
    }

    private static readonly AdFormat[] Formats = { AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.Banner };
    private readonly List<string> _lines = new();

    /// <summary>One slim line just above the banner, clear of the game's own hints.</summary>
    private void DrawStatus(OverlayDrawList list, int w, int h)
    {
        if (!ShowLoadStatus) return;
        _lines.Clear();
        foreach (var f in Formats)
            if (LoadStatus(f) is { } text) _lines.Add(text);
        if (_lines.Count == 0) return;
        float line = MathF.Round(h * 0.024f);
        var r = new Rect(0, MathF.Round(h * BannerHeightShare), w, line);
        list.AddShape(null, new Color(0f, 0f, 0f, 0.65f)).AddRect(r);
        list.AddText(string.Join("  |  ", _lines), r, line * 0.6f, new Color(1f, 0.85f, 0.45f), TextAnchor.MiddleCenter).Wrap = false;
    }
}
