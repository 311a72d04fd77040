using Railshot.Platform.Rendering;

namespace Railshot.Platform.UI;

/// <summary>Base of the controls: whether they answer the pointer, and how they look when pressed or disabled.</summary>
public abstract class Selectable : Behaviour
{
    public bool interactable = true;

    /// <summary>The graphic tinted by the state; the image on the same object when left empty.</summary>
    public Graphic? targetGraphic;

    public ColorBlock colors = new();

    /// <summary>Scale of the control while it is held down.</summary>
    public float pressedScale = 0.95f;

    /// <summary>True while the pointer that went down on this control is still held.</summary>
    internal bool isPressed => UISystem.Current.Pressed == this;

    /// <summary>Interactable, enabled and not switched off by a canvas group above it.</summary>
    internal bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) break;
        }
        return true;
    }

    internal Graphic? Target => targetGraphic is not null && targetGraphic != null ? targetGraphic : GetComponent<Graphic>();

    internal Color StateTint()
    {
        if (!IsInteractable()) return colors.disabledColor;
        return isPressed && UISystem.Current.PointerOverPressed ? colors.pressedColor : colors.normalColor;
    }

    /// <summary>The pointer went down on the control (it is interactable).</summary>
    internal virtual void PointerDown(Vector2 pixel, in UILayout.Node node) { }

    /// <summary>The pointer moved while held on the control.</summary>
    internal virtual void PointerDrag(Vector2 pixel, in UILayout.Node node) { }

    /// <summary>Released over the control it went down on.</summary>
    internal virtual void PointerClick() { }
}
