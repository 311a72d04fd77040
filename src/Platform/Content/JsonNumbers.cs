/*
 * Reads JSON numbers as floats without throwing, reporting failure through the return value.
 */
using System.Text.Json;

namespace Railshot.Platform.Content;

internal static class JsonNumbers
{
    public static bool TryFloat(JsonElement e, out float value)
    {
        value = 0;
        // The range is checked after narrowing: 1e39 is a valid double but becomes infinity as a
        // float, so it is refused.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetDouble(out double d) || double.IsInfinity((float)d)) return false;
        value = (float)d;
        return true;
    }

    /// <summary>An array of exactly <paramref name="count"/> numbers.</summary>
    public static bool TryFloats(JsonElement e, int count, out float[] values)
    {
        // Results go to a separate array first, so a bad item leaves the caller with an empty
        // array, not a half-filled one.
        values = Array.Empty<float>();
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) return false;
        var list = new float[count];
        int i = 0;
        foreach (var x in e.EnumerateArray())
            if (!TryFloat(x, out list[i++])) return false;
        values = list;
        return true;
    }
}
