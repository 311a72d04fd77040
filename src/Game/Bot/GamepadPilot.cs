using Railshot.Game.Flow;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Bot;

/// <summary>
/// The bot with a gamepad in its hands. In a fight it keeps the reticle on the runner the bot would
/// shoot (left stick to sweep, right stick to settle) and pulls the trigger once on it; elsewhere it takes
/// the reticle to where the bot would tap and presses A. Everything it does goes through the reticle.
/// </summary>
public sealed class GamepadPilot : IGamepadSource
{
    private const int FireEvery = 17;

    private readonly AutoPlayer _bot;
    private readonly InputFrame _wanted = new();
    private Vector2? _target;
    private bool _wasHeld;
    private int _cooldown;

    public GamepadPilot(AutoPlayer bot) => _bot = bot;

    /// <summary>The reticle the pilot steers; set once the gamepad input is installed.</summary>
    public GamepadInput? Reticle { get; set; }

    public void Sample(GamepadFrame pad)
    {
        pad.Connected = true;
        _wanted.Clear();
        _bot.Sample(_wanted, Screen.width, Screen.height);
        bool tap = _wanted.Buttons[0] && !_wasHeld;
        _wasHeld = _wanted.Buttons[0];
        _cooldown--;
        if (Reticle is null) return;
        if (Fighting() is { } runner)
        {
            _target = null;
            if (Steer(pad, runner, 14f) && _cooldown <= 0)
            {
                pad.RightTrigger = 1f;
                _cooldown = FireEvery;
            }
            return;
        }
        if (tap) _target = _wanted.PointerPosition;
        if (_target is { } t && Steer(pad, t, 6f))
        {
            pad.A = true;
            _target = null;
        }
    }

    /// <summary>Where the bot aims in a running stage, in pixels; null outside a fight.</summary>
    private static Vector2? Fighting()
    {
        var flow = EngineObject.FindObjectOfType<GameManager>();
        var cam = Camera.main;
        if (flow == null || cam == null || !flow.canPlay || flow.isMoving || flow.levelFinish || flow.isDead || flow.level >= 4) return null;
        if (AutoPlayer.FightTarget(cam, flow) is not { } target) return null;
        var s = cam.WorldToScreenPoint(AutoPlayer.AimFor(cam, target));
        return s.Z <= 0f ? null : new Vector2(s.X, s.Y);
    }

    /// <summary>Moves the reticle toward <paramref name="target"/>; true once it is within <paramref name="near"/> pixels.</summary>
    private bool Steer(GamepadFrame pad, Vector2 target, float near)
    {
        var d = target - Reticle!.Reticle;
        float len = d.Length();
        if (Reticle.ReticleShown && len <= near) return true;
        var dir = d / MathF.Max(len, 1e-3f);
        if (!Reticle.ReticleShown || len > 30f) pad.LeftStick = dir * MathF.Min(1f, 0.35f + len / 150f);
        else pad.RightStick = dir * MathF.Min(1f, 0.4f + len / 20f);
        return false;
    }
}
