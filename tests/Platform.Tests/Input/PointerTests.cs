/*
 * Checks the static input queries that game code uses: button edges and holds, pointer position,
 * axis travel, keys and the cursor flag. Each test feeds events to the headless host and steps it,
 * since the queries change with the frames. Probe turns the button state of every Update into a
 * short string, so a whole sequence can be compared at once.
 */
using Railshot.Platform.Input;
using PointerInput = Railshot.Platform.Input.Input;

namespace Railshot.Platform.Tests.Input;

public sealed class PointerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    private sealed class Probe : Behaviour
    {
        public readonly List<string> Frames = new();

        protected internal override void Update()
        {
            // Letters are joined in a fixed order, so "DHF" means that button 0 went down, is
            // held, and also raised Fire1, all in one frame.
            var s = (PointerInput.GetMouseButtonDown(0) ? "D" : "") + (PointerInput.GetMouseButton(0) ? "H" : "") + (PointerInput.GetMouseButtonUp(0) ? "U" : "")
                    + (PointerInput.GetButtonDown("Fire1") ? "F" : "") + (PointerInput.GetMouseButton(1) ? "2" : "");
            Frames.Add(s.Length == 0 ? "-" : s);
        }
    }

    [Fact]
    public void Went_down_held_and_came_up_each_land_on_their_own_frame()
    {
        var probe = new GameObject("p").AddComponent<Probe>();
        _host.Step();
        _host.Input.PointerDown(100, 200);
        _host.Step(3);
        _host.Input.PointerUp();
        _host.Step(2);
        _host.Tap(5, 5);
        _host.Step(2);
        _host.Input.PointerDown(5, 5, button: 1);
        _host.Step();
        // The final press is of button 1 and yields just "2", so it raises neither button 0 nor
        // Fire1.
        Assert.Equal(new[] { "-", "DHF", "H", "H", "U", "-", "DHF", "U", "2" }, probe.Frames);
    }

    [Fact]
    public void Position_is_in_pixels_from_the_bottom_left_and_raw_axes_are_this_frames_travel()
    {
        _host.Input.MoveTo(100, 200);
        _host.Step();
        Assert.Equal(new Vector3(100, 200, 0), PointerInput.mousePosition);
        // The first placement of the pointer counts as no travel, although it moved to (100, 200).
        Assert.Equal(0f, PointerInput.GetAxisRaw("Mouse X"));
        _host.Input.MoveTo(130, 180);
        _host.Step();
        Assert.Equal(30f / PointerInput.PixelsPerAxisUnit, PointerInput.GetAxisRaw("Mouse X"), 4);
        // Y grows upwards, so going from 200 to 180 gives -20 pixels before scaling.
        Assert.Equal(-20f / PointerInput.PixelsPerAxisUnit, PointerInput.GetAxisRaw("Mouse Y"), 4);
        _host.Step();
        Assert.Equal(0f, PointerInput.GetAxisRaw("Mouse X"));
    }

    [Fact]
    public void Escape_edge_and_cursor_visibility()
    {
        _host.Input.PressKey(KeyCode.Escape);
        _host.Step();
        Assert.True(PointerInput.GetKeyDown(KeyCode.Escape));
        _host.Step();
        // The key is up again one frame later without any release from the test.
        Assert.False(PointerInput.GetKey(KeyCode.Escape));
        Cursor.visible = false;
        Assert.False(_host.Engine.Input.CursorVisible);
    }
}
