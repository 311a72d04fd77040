using Railshot.Game.Enemies;
using Railshot.Game.Flow;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Economy;

/// <summary>
/// On the shop's picture stand: the model of the equipped weapon ("Shop" + gun index) is outlined, and its
/// camera ("ShopCam" + index) films it again, so the equipped weapon's case stands out in the shop.
/// </summary>
public sealed class EquippedCaseOutline : Behaviour
{
    public Color color = new(1f, 0.86f, 0.25f, 1f);
    public float width = 14f;
    public int equipped = -1;

    private Outlinex? _outline;
    private int _refilmFrames;

    protected override void Update()
    {
        // Filmed again on the next frame too: the outline's new colour and width reach its materials a frame late.
        if (_refilmFrames > 0 && --_refilmFrames >= 0) Refilm(equipped);
        int index = Prefs.GetInt(SaveKeys.GunIndex);
        if (index == equipped) return;
        if (_outline != null)
        {
            _outline.enabled = false;
            Refilm(equipped);
        }
        equipped = index;
        _outline = null;
        var model = transform.Find("Shop" + index);
        if (model == null) return;
        _outline = model.GetComponent<Outlinex>();
        if (_outline == null)
        {
            _outline = model.gameObject.AddComponent<Outlinex>();
            _outline.OutlineMode = Outlinex.Mode.OutlineVisible;
            _outline.OutlineColor = color;
            _outline.OutlineWidth = width;
        }
        _outline.enabled = true;
        Refilm(index);
        _refilmFrames = 2;
    }

    private void Refilm(int index)
    {
        if (transform.Find("ShopCam" + index)?.GetComponent<Camera>() is { } cam) cam.enabled = true;
    }
}
