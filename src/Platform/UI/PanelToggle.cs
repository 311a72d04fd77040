namespace Railshot.Platform.UI;

/// <summary>
/// Opens and closes a panel through its canvas group instead of deactivating it, so the components on
/// it (a shop that must answer while it is closed) keep running.
/// </summary>
public sealed class PanelToggle : Behaviour
{
    public bool startOpen;

    public bool IsOpen { get; private set; }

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
