using Railshot.Platform.Animation;
using Railshot.Platform.Audio;
using Railshot.Platform.Input;
using Railshot.Platform.Navigation;
using Railshot.Platform.Particles;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;
using Railshot.Platform.Services;
using Railshot.Platform.Settings;
using Railshot.Platform.Tweening;
using Railshot.Platform.UI;

namespace Railshot.Platform.Core;

/// <summary>
/// The one place that says in which order the engine's systems run within each phase of a frame, and in
/// which order the layers over the 3D view are drawn. Systems and layers find their place here by type.
/// </summary>
internal static class FrameOrder
{
    /// <summary>Stands for every system the table does not name.</summary>
    private sealed class Unlisted;

    /// <summary>
    /// Systems in the order each phase runs them (fixed step, update, late update, end of frame: a
    /// system takes part in the phases it has work in).
    /// </summary>
    private static readonly Type[] Systems =
    [
        // Fixed step, first: the bodies move and their contacts and triggers are told before anything
        // else in the step reads them.
        typeof(PhysicsWorld),
        // Update, right after the behaviours, routines and delayed calls: presses and clicks reach the
        // buttons before the frame moves anything, so a click's handler sees the frame as the player did.
        typeof(UISystem),
        // Awaited pauses and posted calls resume next, on the main thread, as the timed routines just did.
        typeof(TimerService),
        // Tweens move roots, scales and fades before the animators pose the joints below them: an
        // animator owns its joints' local placement.
        typeof(TweenSystem),
        // Rigs take this frame's pose and fire their animation events.
        typeof(AnimatorSystem),
        // Agents steer along their paths.
        typeof(NavigationSystem),
        // Particles last in the update: emitters start from where tweens, animators and agents left
        // their objects this frame.
        typeof(ParticleSimulation),
        // Every system not named here runs in the middle, in the order it was added to the engine: the
        // settings panel and the ad cards (update), the camera rig and the game's music cues (late
        // update), the sound sources, the game's recorder and the app's watchers (end of frame).
        typeof(Unlisted),
        // End of the frame, last: the music is mixed after the frame's cues and sounds, so a duck under
        // a shot or a sting starts in the same frame.
        typeof(MusicSystem),
    ];

    /// <summary>The layers over the 3D view, from the bottom up.</summary>
    private static readonly Type[] Overlays =
    [
        // The game's interface.
        typeof(UISystem),
        // The settings panel opens over the interface, under an ad card.
        typeof(SettingsPanel),
        // Ad cards and banners stand above the game, as a real banner's own window would.
        typeof(DesktopAdService),
        // The gamepad reticle over everything, so it is seen wherever it is.
        typeof(GamepadInput),
    ];

    private static readonly int UnlistedPlace = Array.IndexOf(Systems, typeof(Unlisted));

    /// <summary>A system's place: lower runs first; 0 for systems the table does not name.</summary>
    internal static int Of(EngineSystem system)
    {
        int i = Array.IndexOf(Systems, system.GetType());
        return i < 0 ? 0 : i - UnlistedPlace;
    }

    /// <summary>A layer's place over the 3D view: lower draws first, under the others.</summary>
    internal static int OverlayOf(IOverlaySource layer)
    {
        int i = Array.IndexOf(Overlays, layer.GetType());
        return i < 0 ? Overlays.Length : i;
    }

    /// <summary>The systems the table names, in frame order (for the check that the engine keeps it).</summary>
    internal static IEnumerable<Type> NamedSystems => Systems.Where(t => t != typeof(Unlisted));
}
