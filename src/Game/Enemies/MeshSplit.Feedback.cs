using Railshot.Platform.Rendering;

namespace Railshot.Game.Enemies;

public sealed partial class MeshSplit
{
    private const float FlashSeconds = 0.12f;

    // Brighter than white, so the lit surface reads white whichever way it faces the sun.
    private static readonly Color FlashColor = new(2.4f, 2.4f, 2.4f, 1f);

    // Room for a part and what it wears, made with the part: a first hit in a fight grows nothing.
    private readonly List<(MeshRenderer Renderer, Color Base)> _flashing = new(8);
    private float _seenHealth = float.NaN;

    /// <summary>Whatever took the health (a shot, the minigun's stream, a hazard), the struck part lights up for a moment.</summary>
    private void FlashOnDamage()
    {
        if (health < _seenHealth) Flash();
        _seenHealth = health;
    }

    private void Flash()
    {
        if (_flash <= 0f)
        {
            _flashing.Clear();
            Add(GetComponent<MeshRenderer>());
            // What the part wears (a vest, the hair, the crack once it shows) flashes with it; loose pieces do not.
            for (int i = 0; i < transform.childCount; i++)
            {
                var child = transform.GetChild(i);
                if (!child.CompareTag("Balls")) Add(child.GetComponent<MeshRenderer>());
            }
        }
        _flash = FlashSeconds;
        Paint(1f);
    }

    private void Add(MeshRenderer? r)
    {
        if (r != null && r.enabled && r.gameObject.activeInHierarchy) _flashing.Add((r, r.material.color));
    }

    private void FadeFlash()
    {
        _flash -= Time.deltaTime;
        // Full white for the first frames, then back to the part's own colour.
        float k = _flash <= 0f ? 0f : MathF.Min(1f, _flash / (FlashSeconds * 0.6f));
        Paint(k);
    }

    private void Paint(float k)
    {
        foreach (var (r, c) in _flashing)
        {
            // A mask that has dropped off is no longer this part's to paint: it keeps the grey it fell with.
            if (r == null || r.transform.parent != transform && r.gameObject != gameObject) continue;
            r.material.color = k <= 0f ? c : Color.Lerp(c, FlashColor, k);
        }
    }
}
