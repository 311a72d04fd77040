using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Playground;

/// <summary>
/// Walks the playground's stations: the camera goes to the current one, only its live parts run, its title,
/// hint and counters show, and a click in the view (not on a button) tries it. Arrow keys or the buttons change station.
/// </summary>
public sealed class PlaygroundDirector : Behaviour
{
    private static readonly PerEngine<PlaygroundDirector?> _instance = new();

    public static PlaygroundDirector? Instance => _instance.Value;

    public PlaygroundStation[] stations = Array.Empty<PlaygroundStation>();
    public Camera? cam;
    public Text? title;
    public Text? hint;
    public Text? counters;
    public int current = -1;
    public int startAt;

    public PlaygroundStation? Current => current >= 0 && current < stations.Length ? stations[current] : null;

    protected override void Awake()
    {
        _instance.Value = this;
        foreach (var s in stations)
            if (s != null && s.live != null) s.live.SetActive(false);
    }

    protected override void Start() => Show(startAt);

    public void Next() => Show((current + 1) % Math.Max(1, stations.Length));

    public void Previous() => Show((current - 1 + stations.Length) % Math.Max(1, stations.Length));

    /// <summary>Makes station <paramref name="index"/> the current one.</summary>
    public void Show(int index)
    {
        if (stations.Length == 0) return;
        index = Math.Clamp(index, 0, stations.Length - 1);
        if (Current is { live: { } old } && index != current) old.SetActive(false);
        current = index;
        // The laser hand hides the cursor; no other station wants it hidden.
        Cursor.visible = true;
        var s = stations[index];
        if (cam != null && s.view != null)
        {
            cam.transform.position = s.view.position;
            cam.transform.rotation = s.view.rotation;
        }
        if (s.live != null) s.live.SetActive(true);
        if (title != null) title.text = $"{index + 1}/{stations.Length}  {s.title}";
        if (hint != null) hint.text = s.hint;
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.RightArrow)) Next();
        else if (Input.GetKeyDown(KeyCode.LeftArrow)) Previous();
        var s = Current;
        if (s == null) return;
        if (Input.GetMouseButtonDown(0) && s.onTry.ListenerCount > 0)
        {
            var p = Input.mousePosition;
            if (!UISystem.Current.IsPointerOverInterface(new Vector2(p.X, p.Y))) s.onTry.Invoke();
        }
        if (counters != null) counters.text = s.Summary();
    }
}
