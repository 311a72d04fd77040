namespace Railshot.Platform.UI;

/// <summary>
/// Opens and closes a panel through its canvas group instead of deactivating it, so the components on
/// it (a shop that must answer while it is closed) keep running.
/// </summary>
public sealed class PanelToggle : Behaviour
{
    public bool startOpen;

    /// <summary>Escape closes the open panel, as its back button would.</summary>
    public bool closesOnEscape;

    public bool IsOpen { get; private set; }

    /// <summary>An open panel that Escape would close: the press is its, not the screen's under it.</summary>
    public static bool AnyOpenClosingOnEscape() => FindObjectsOfType<PanelToggle>().Any(p => p.IsOpen && p.closesOnEscape);

    protected internal override void Update()
    {
        if (!IsOpen || !closesOnEscape || !Input.Input.GetKeyDown(Input.KeyCode.Escape)) return;
        Input.Input.UseKeyDown(Input.KeyCode.Escape);
        Hide();
    }

    private CanvasGroup Group => GetComponent<CanvasGroup>() ?? gameObject.AddComponent<CanvasGroup>();

    protected internal override void Awake() => Set(startOpen);

    public void Show() => Set(true);

    public void Hide() => Set(false);

    private void Set(bool open)
    {
        var g = Group;
        g.alpha = open ? 1f : 0f;
        g.interactable = open;
        g.blocksRaycasts = open;
        IsOpen = open;
    }
}
