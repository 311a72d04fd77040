using Railshot.Game.Weapons;
using Railshot.Platform.Animation;

namespace Railshot.Game.Playground;

/// <summary>Shows the hand's laser while its animation says "LaserON", and counts how far the hand has been turned.</summary>
public sealed class HandLaserShow : Behaviour
{
    public HandControllerx? hand;
    public GameObject? laser;

    private bool _was;

    protected override void Update()
    {
        if (hand == null) return;
        var anim = hand.anim;
        bool on = anim != null ? anim.GetBool("LaserON") : Input.GetMouseButton(0);
        if (laser != null && laser.activeSelf != on) laser.SetActive(on);
        if (on && !_was) PlaygroundCounters.Add("hand", "drags");
        _was = on;
        PlaygroundCounters.Max("hand", "degrees turned", (int)MathF.Round(MathF.Abs(hand.H) + MathF.Abs(hand.V)));
    }
}
