using System.Numerics;

namespace Railshot.Platform.Core;

/// <summary>The engine's seeded random numbers. Every draw of the game goes through here so runs repeat for a seed.</summary>
public static class Random
{
    private static RandomSource S => Engine.Current.Rng;

    public static void InitState(int seed) => S.Reset(seed);

    /// <summary>An int in [min, max); <paramref name="min"/> when the range is empty.</summary>
    public static int Range(int min, int max) => S.NextInt(min, max);

    /// <summary>A float in [min, max], both ends included.</summary>
    public static float Range(float min, float max) => S.NextFloat(min, max);

    /// <summary>A float in [0, 1].</summary>
    public static float value => S.NextFloat(0f, 1f);

    public static Vector3 insideUnitSphere => S.InsideUnitSphere();

    public static Vector3 onUnitSphere => MathUtil.Normalized(S.InsideUnitSphere() + new Vector3(0f, 1e-6f, 0f));
}
