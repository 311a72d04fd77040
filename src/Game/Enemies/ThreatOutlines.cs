using Railshot.Game.Flow;

namespace Railshot.Game.Enemies;

/// <summary>
/// Outlines, in a warning colour that shows through scenery, every runner of its stage heading for this
/// hostage, for as long as it runs there; the outline goes when the runner stops, strikes or dies.
/// </summary>
public sealed class ThreatOutlines : Behaviour
{
    public Color warningColor = new(1f, 0.32f, 0.08f, 1f);
    public float width = 4f;

    private Hostage? _hostage;
    private readonly Dictionary<Enemy, Outlinex> _outlines = new();

    /// <summary>Runners outlined right now (tests and the report read it).</summary>
    public int Outlined { get; private set; }

    protected override void Awake() => _hostage = GetComponent<Hostage>();

    protected override void Update()
    {
        var flow = _hostage != null ? _hostage._gameManager : null;
        var group = flow == null || _hostage == null ? null : _hostage.stage switch
        {
            0 => flow.groupTargets1,
            1 => flow.groupTargets2,
            2 => flow.groupTargets3,
            _ => null,
        };
        Outlined = 0;
        if (group == null) return;
        foreach (var e in group)
        {
            if (e == null) continue;
            bool want = e.gameObject.activeInHierarchy && FightNotices.HeadsForHostage(e) && e.hostages[^1] == gameObject;
            if (_outlines.TryGetValue(e, out var outline) && outline != null)
            {
                if (outline.enabled != want) outline.enabled = want;
            }
            else if (want)
            {
                outline = e.gameObject.AddComponent<Outlinex>();
                outline.OutlineMode = Outlinex.Mode.OutlineAll;
                outline.OutlineColor = warningColor;
                outline.OutlineWidth = width;
                _outlines[e] = outline;
            }
            if (want) Outlined++;
        }
    }
}
