/*
 * Checks that one frame of input and its duration survive being written as a line of text and read
 * back, bit for bit, and that malformed lines are refused by a false result and not by an
 * exception.
 */
using Railshot.Platform.Input;

namespace Railshot.Platform.Tests.Input;

public sealed class InputLineTests
{
    [Fact]
    public void A_frame_of_input_comes_back_exactly_from_its_line_and_bad_lines_are_refused()
    {
        var f = new InputFrame { PointerPosition = new Vector2(270.33333f, 0.1f), Scroll = -1.5f };
        f.Buttons[0] = true;
        f.Clicked[2] = true;
        f.KeysHeld.Add(KeyCode.Escape);
        f.KeysHeld.Add(KeyCode.F11);
        f.Touches.Add(new TouchPoint { FingerId = 3, Position = new Vector2(10.5f, 20.25f) });
        // The tiny addend gives a value that a rounded decimal could not restore, which is why the
        // bits are compared below.
        float dt = 1f / 60f + 1e-7f;
        var line = InputLine.Write(dt, f);

        var back = new InputFrame();
        Assert.True(InputLine.TryRead(line, out float dtBack, back));
        Assert.Equal(BitConverter.SingleToInt32Bits(dt), BitConverter.SingleToInt32Bits(dtBack));
        // Writing the parsed frame again also covers what is not checked one by one, such as the
        // scroll and the held keys.
        Assert.Equal(line, InputLine.Write(dtBack, back));
        Assert.Equal((true, false, true), (back.Buttons[0], back.Clicked[0], back.Clicked[2]));
        Assert.Equal(f.PointerPosition, back.PointerPosition);
        Assert.Equal(new Vector2(10.5f, 20.25f), Assert.Single(back.Touches).Position);

        foreach (var bad in new[] { "", "zz 0 0 0 - 0 -", "3c888889 64 0 0 - 0 -", "3c888889 0 NaN 0 - 0 -", "3c888889 0 0 0 999 0 -" })
            Assert.False(InputLine.TryRead(bad, out _, back), bad);
    }
}
