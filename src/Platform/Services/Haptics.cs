namespace Railshot.Platform.Services;

/// <summary>
/// Haptic pulses. The desktop has no vibration motor, so a pulse is only counted (per engine),
/// which is what tests read.
/// </summary>
public static class Haptics
{
    private static HapticsCounter C => HapticsCounter.Of(Engine.Current);

    /// <summary>The short tick of a selection change.</summary>
    public static void Selection()
    {
        if (C.Enabled) C.Selections++;
    }

    /// <summary>A light impact pulse.</summary>
    public static void LightImpact()
    {
        if (C.Enabled) C.LightImpacts++;
    }

    public static int SelectionCount => C.Selections;

    internal static int LightImpactCount => C.LightImpacts;

    internal static int TotalCount => C.Selections + C.LightImpacts;
}
