namespace Railshot.Platform.Core;

/// <summary>
/// An engine subsystem that takes part in the frame loop (physics, tweens, animators, the camera rig...).
/// Systems run in the order <see cref="FrameOrder"/> gives them within each phase.
/// </summary>
public abstract class EngineSystem
{
    internal int Order => FrameOrder.Of(this);

    /// <summary>Once per physics step, after every behaviour's fixed update.</summary>
    public virtual void FixedStep(float dt) { }

    /// <summary>Once per frame after routines and delayed calls: tweens, animators, agents, particles.</summary>
    internal virtual void Update(float dt) { }

    /// <summary>After the behaviours' late updates: the camera rig.</summary>
    public virtual void LateUpdate(float dt) { }

    /// <summary>At the very end of the frame, after destroyed objects have gone.</summary>
    public virtual void EndFrame() { }
}
