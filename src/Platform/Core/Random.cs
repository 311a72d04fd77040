using System.Numerics;

namespace Railshot.Platform.Core;

/// <summary>The engine's seeded random numbers. Every draw of the game goes through here so runs repeat for a seed.</summary>
public static class Random
{
    private static RandomSource S => Engine.Current.Rng;

    /// <summary>An int in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => S.NextInt(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => S.NextFloat(min, max);

    public static Vector3 insideUnitSphere => S.InsideUnitSphere();
}
