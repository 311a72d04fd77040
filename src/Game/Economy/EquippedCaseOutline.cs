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
    // The weapon equipped before: its picture is filmed again after its outline has gone, as the new one's is.
    private int _previous = -1;
    private int _previousRefilms;

    /// <summary>Frames after a change on which a picture is filmed again: outline changes reach the materials a frame late.</summary>
    public const int RefilmFrames = 2;

    protected override void Update()
    {
        if (_refilmFrames > 0)
        {
            _refilmFrames--;
            Refilm(equipped);
        }
        if (_previousRefilms > 0)
        {
            _previousRefilms--;
            Refilm(_previous);
        }
        int index = Prefs.GetInt(SaveKeys.GunIndex);
        if (index == equipped) return;
        if (_outline != null)
        {
            _outline.enabled = false;
            Refilm(equipped);
            _previous = equipped;
            _previousRefilms = RefilmFrames;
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
        _refilmFrames = RefilmFrames;
    }

    private void Refilm(int index)
    {
        if (transform.Find("ShopCam" + index)?.GetComponent<Camera>() is { } cam) cam.enabled = true;
    }
}
