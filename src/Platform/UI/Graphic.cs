using Railshot.Platform.Rendering;

namespace Railshot.Platform.UI;

/// <summary>Base of what an interface draws: a colour, an alpha fades can drive, and whether it takes the pointer.</summary>
public abstract class Graphic : Behaviour, IFadeable
{
    public Color color = Color.white;

    /// <summary>Takes presses that land on it (and hides them from the 3D world).</summary>
    public bool raycastTarget = true;

    /// <summary>Material whose texture is shown when there is no sprite (a camera's render texture), tinted by its colour.</summary>
    public Material? material;

    public float alpha
    {
        get => color.a;
        set => color.a = MathUtil.Clamp01(value);
    }

    internal RectTransform rectTransform => GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    internal abstract void Emit(OverlayDrawList list, in UILayout.Node node, Color tint);
}
