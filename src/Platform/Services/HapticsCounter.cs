namespace Railshot.Platform.Services;

/// <summary>The pulses an engine has given.</summary>
internal sealed class HapticsCounter
{
    public int Selections;
    public int LightImpacts;

    /// <summary>The player's weapon-shake switch: off, no pulse is given.</summary>
    public bool Enabled = true;

    public static HapticsCounter Of(Engine engine) => engine.Service(static _ => new HapticsCounter());
}
