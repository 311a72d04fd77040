using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>
/// The pause screen: it comes up when the window goes to the background (or on Escape), holds the
/// game's time, and RESUME lets it run on. More buttons go into <see cref="buttons"/>, a column below
/// RESUME: <see cref="AddButton"/> places one there.
/// </summary>
public sealed class PauseOverlay : Behaviour
{
    public GameObject? panel;
    /// <summary>The column of buttons; RESUME is its first.</summary>
    public RectTransform? buttons;
    /// <summary>Canvas units from one button's centre to the next below it.</summary>
    public float buttonSpacing = 210f;

    private float _timeScale = 1f;
    private bool _wasFocused = true;

    public bool IsPaused => panel != null && panel.activeSelf;

    protected override void Update()
    {
        bool focused = Application.isFocused;
        if (_wasFocused && !focused) Pause();
        _wasFocused = focused;
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            if (IsPaused) Resume();
            else Pause();
        }
    }

    public void Pause()
    {
        if (panel == null || IsPaused) return;
        _timeScale = Time.timeScale;
        Time.timeScale = 0f;
        panel.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        panel!.SetActive(false);
        Time.timeScale = _timeScale;
    }

    /// <summary>A button under the last one in the column; it runs <paramref name="onClick"/>.</summary>
    public Button? AddButton(string label, Action onClick, string color = "#3a7bd5")
    {
        if (buttons == null) return null;
        int row = buttons.transform.childCount;
        return UiBits.Button(buttons.transform, label, label, new Vector2(0.5f, 1f), new Vector2(0f, -90f - row * buttonSpacing),
            new Vector2(520f, 170f), UiBits.Hex(color), onClick);
    }
}
