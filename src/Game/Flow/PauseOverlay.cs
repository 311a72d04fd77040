using Railshot.Platform.Rendering;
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
    private GameManager? _flow;

    public bool IsPaused => panel != null && panel.activeSelf;

    protected override void Start() => _flow = FindObjectOfType<GameManager>();

    protected override void Update()
    {
        bool focused = Application.isFocused;
        if (_wasFocused && !focused && PausingMeansSomething) Pause();
        _wasFocused = focused;
        // One press closes one layer: a panel or card drawn over this screen takes Escape itself.
        if (!Input.GetKeyDown(KeyCode.Escape) || SomethingOnTop()) return;
        if (IsPaused) Resume();
        else if (PausingMeansSomething) Pause();
    }

    /// <summary>
    /// A pause holds a fight, a ride or the final round. On the start, result, lose and new-weapon screens
    /// nothing runs that it would hold, and those screens have no way back for Escape to take.
    /// </summary>
    private bool PausingMeansSomething => _flow != null && _flow.canPlay && !_flow.levelFinish && !_flow.isDead;

    private static bool SomethingOnTop()
    {
        foreach (var o in RenderWorld.Of(Engine.Current).Overlays)
            if (o is IOverlayButtons { OverlayButtonsModal: true }) return true;
        return PanelToggle.AnyOpenClosingOnEscape() || GameObject.Find(LoadErrorPanel.Name) != null;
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
