/*
 * Turns a struck part white and fades it back: TakeHit calls Flash, then Update calls FadeFlash
 * while _flash is above 0.
 */
using Railshot.Platform.Rendering;

namespace Railshot.Game.Enemies;

public sealed partial class MeshSplit
{
    private const float FlashSeconds = 0.12f;
    private static readonly Color FlashColor = new(1f, 1f, 1f, 1f);
    private Color _baseColor;
    private MeshRenderer? _flashRenderer;

    /// <summary>A struck part lights up for a moment so a hit reads on screen.</summary>
    private void Flash()
    {
        _flashRenderer ??= GetComponent<MeshRenderer>();
        if (_flashRenderer == null) return;
        // Read only when no flash is running; a second hit during a fade would otherwise save the
        // whitened colour as the base.
        if (_flash <= 0f) _baseColor = _flashRenderer.material.color;
        _flash = FlashSeconds;
        _flashRenderer.material.color = FlashColor;
    }

    private void FadeFlash()
    {
        _flash -= Time.deltaTime;
        if (_flashRenderer == null) return;
        _flashRenderer.material.color = _flash <= 0f
            ? _baseColor
            : Color.Lerp(_baseColor, FlashColor, _flash / FlashSeconds);
    }
}
