using System.Globalization;
using System.Text;

namespace Railshot.Platform.Input;

/// <summary>
/// One text line per distinct frame of input: the frame's real seconds (as the bits of the float, so a
/// replay repeats them exactly), the buttons held and clicked between samples, the pointer, the keys,
/// the scroll and the touches. Runs of equal frames are written once with a count in front ("12*...").
/// </summary>
internal static class InputLine
{
    public static string Write(float dt, InputFrame f)
    {
        var b = new StringBuilder(48);
        b.Append(BitConverter.SingleToInt32Bits(dt).ToString("x8", CultureInfo.InvariantCulture)).Append(' ');
        int mask = 0;
        for (int i = 0; i < 3; i++) mask |= (f.Buttons[i] ? 1 << i : 0) | (f.Clicked[i] ? 8 << i : 0);
        b.Append(mask.ToString(CultureInfo.InvariantCulture)).Append(' ');
        b.Append(F(f.PointerPosition.X)).Append(' ').Append(F(f.PointerPosition.Y)).Append(' ');
        if (f.KeysHeld.Count == 0) b.Append('-');
        else b.AppendJoin(',', f.KeysHeld.Select(k => ((int)k).ToString(CultureInfo.InvariantCulture)).Order(StringComparer.Ordinal));
        b.Append(' ').Append(F(f.Scroll)).Append(' ');
        if (f.Touches.Count == 0) b.Append('-');
        else b.AppendJoin(';', f.Touches.Select(t => $"{t.FingerId.ToString(CultureInfo.InvariantCulture)}:{F(t.Position.X)}:{F(t.Position.Y)}"));
        return b.ToString();
    }

    /// <summary>Reads a line back; false when it is not one.</summary>
    public static bool TryRead(string line, out float dt, InputFrame f)
    {
        dt = 0f;
        f.Clear();
        var p = line.Split(' ');
        if (p.Length != 7) return false;
        if (!int.TryParse(p[0], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out int bits)) return false;
        dt = BitConverter.Int32BitsToSingle(bits);
        if (!int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out int mask) || mask > 63) return false;
        for (int i = 0; i < 3; i++)
        {
            f.Buttons[i] = (mask & (1 << i)) != 0;
            f.Clicked[i] = (mask & (8 << i)) != 0;
        }
        if (!TryF(p[2], out float x) || !TryF(p[3], out float y) || !TryF(p[5], out float scroll)) return false;
        f.PointerPosition = new Vector2(x, y);
        f.Scroll = scroll;
        if (p[4] != "-")
            foreach (var k in p[4].Split(','))
            {
                if (!int.TryParse(k, NumberStyles.None, CultureInfo.InvariantCulture, out int key) || !Enum.IsDefined((KeyCode)key)) return false;
                f.KeysHeld.Add((KeyCode)key);
            }
        if (p[6] != "-")
            foreach (var t in p[6].Split(';'))
            {
                var q = t.Split(':');
                if (q.Length != 3 || !int.TryParse(q[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int id) || !TryF(q[1], out float tx) || !TryF(q[2], out float ty)) return false;
                f.Touches.Add(new TouchPoint { FingerId = id, Position = new Vector2(tx, ty) });
            }
        return true;
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    private static bool TryF(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
}
