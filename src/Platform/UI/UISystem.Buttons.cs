using Railshot.Platform.Rendering;

namespace Railshot.Platform.UI;

public sealed partial class UISystem
{
    private struct ButtonVisitor : UILayout.IVisitor
    {
        public List<(Selectable Control, Rect Bounds)> Found;

        public void Visit(in UILayout.Node node)
        {
            if (!node.BlocksRaycasts || !node.Interactable || node.Alpha < 0.05f) return;
            var s = node.GameObject.GetComponent<Selectable>();
            if (s is null || !s.enabled || !s.IsInteractable()) return;
            var r = node.PixelBounds();
            if (r.width < 1f || r.height < 1f) return;
            Found.Add((s, r));
        }
    }

    /// <summary>
    /// The controls a player can press now, in pixels: live, interactable, on screen and not covered by
    /// another widget at their centre. The keyboard and gamepad move through these.
    /// </summary>
    private readonly List<(Selectable, Rect)> _found = new();

    internal void CollectButtons(List<Rect> into)
    {
        var found = _found;
        found.Clear();
        var v = new ButtonVisitor { Found = found };
        foreach (var c in Canvases()) UILayout.Walk(c, _engine.ScreenWidth, _engine.ScreenHeight, ref v, null);
        var screen = new Rect(0, 0, _engine.ScreenWidth, _engine.ScreenHeight);
        foreach (var (control, r) in found)
        {
            var centre = r.center;
            if (!screen.Contains(centre)) continue;
            var top = Raycast(centre);
            if (top is null || top.GetComponentInParent<Selectable>() != control) continue;
            into.Add(r);
        }
    }
}
