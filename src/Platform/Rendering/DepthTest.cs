namespace Railshot.Platform.Rendering;

/// <summary>Depth comparison codes a pass's "_ZTest" property holds, as the shaders read them.</summary>
public static class DepthTest
{
    public const int Never = 1;
    public const int Less = 2;
    public const int Equal = 3;
    public const int LessEqual = 4;
    public const int Greater = 5;
    public const int NotEqual = 6;
    public const int GreaterEqual = 7;
    public const int Always = 8;

    /// <summary>A pass's comparison: its "_ZTest" when it is one of the codes, else less-or-equal.</summary>
    internal static int Of(Material m)
    {
        int z = (int)m.GetFloat("_ZTest");
        return z is >= Never and <= Always ? z : LessEqual;
    }
}
