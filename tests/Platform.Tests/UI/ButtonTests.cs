/*
 * Checks how buttons take presses: which widget wins, when a click fires, and whether the world
 * still sees the pointer. UIFixture supplies the host, the canvas and the helpers that build
 * widgets and tap at canvas coordinates. Tests add a listener or a WorldPointer, tap, and compare
 * counts. Canvas units are twice the window's pixels here, so canvas (540, 960) is pixel (270,
 * 480); calls on Host.Input take pixels.
 */
using Railshot.Platform.UI;

namespace Railshot.Platform.Tests.UI;

public sealed class ButtonTests : UIFixture
{
    /// <summary>
    /// Hit and HitWith are called by name through PersistentCall, so their names must match the
    /// strings in the scene-data test. Both raise Calls, so each tap with both bound adds 2.
    /// </summary>
    private sealed class Target : Behaviour
    {
        public int Calls;
        public int LastArg;

        public void Hit() => Calls++;

        public void HitWith(int n)
        {
            Calls++;
            LastArg = n;
        }
    }

    [Fact]
    public void Click_on_a_button_fires_it_and_the_world_never_sees_the_press()
    {
        var button = MakeButton("b", 540, 960);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var world = new GameObject("world").AddComponent<WorldPointer>();

        TapCanvas(540, 960);
        Assert.Equal(1, clicks);
        Assert.Equal((0, 0, 0), (world.Downs, world.Ups, world.HeldFrames));

        // This point lies clear of the button, so the same world object must now get the press and
        // release it was denied before.
        TapCanvas(100, 100);
        Assert.Equal(1, clicks);
        Assert.Equal((1, 1), (world.Downs, world.Ups));
    }

    [Fact]
    public void Non_interactable_buttons_do_not_fire_but_still_cover_the_world()
    {
        var button = MakeButton("b", 540, 960);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        var world = new GameObject("world").AddComponent<WorldPointer>();

        button.interactable = false;
        TapCanvas(540, 960);
        Assert.Equal(0, clicks);
        Assert.Equal(0, world.Downs);

        button.interactable = true;
        // The button's own flag is on again, so only the group above it can be what stops the
        // click.
        var group = CanvasObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        TapCanvas(540, 960);
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());

        // A group that lets presses through hands them to the world.
        group.interactable = true;
        // The group is interactable again, so blocksRaycasts alone explains why the button stays
        // silent and the world's count rises from 0 to 1.
        group.blocksRaycasts = false;
        TapCanvas(540, 960);
        Assert.Equal(0, clicks);
        Assert.Equal(1, world.Downs);
    }

    [Fact]
    public void Actions_added_and_removed_at_run_time_and_bound_in_scene_data()
    {
        var button = MakeButton("b", 540, 960);
        var target = new GameObject("ui").AddComponent<Target>();
        button.onClick.calls.Add(new PersistentCall { target = target, method = "Hit" });
        // The target here is the GameObject, not the component, so the call has to find HitWith on
        // one of its components and pass it the 7.
        button.onClick.calls.Add(new PersistentCall { target = target.gameObject, method = "HitWith", argument = 7 });
        int a = 0, b = 0;
        // Kept in a variable because RemoveListener needs the same delegate that was added.
        Action addA = () => a++;
        button.onClick.AddListener(addA);
        button.onClick.AddListener(() => b++);

        TapCanvas(540, 960);
        Assert.Equal((2, 7, 1, 1), (target.Calls, target.LastArg, a, b));

        button.onClick.RemoveListener(addA);
        TapCanvas(540, 960);
        Assert.Equal((4, 1, 2), (target.Calls, a, b));

        // Removing the run-time actions keeps the scene-bound ones.
        button.onClick.RemoveAllListeners();
        TapCanvas(540, 960);
        Assert.Equal((6, 1, 2), (target.Calls, a, b));
    }

    [Fact]
    public void Release_away_from_the_button_cancels_and_press_feedback_shows_while_held()
    {
        var button = MakeButton("b", 540, 960);
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        Host.Input.PointerDown(270, 480);
        Host.Step();
        Assert.True(button.isPressed);
        // The overlay is built while the pointer is still down, so it holds the pressed colour and
        // size.
        var overlay = new Railshot.Platform.Rendering.OverlayDrawList();
        UISystem.Of(Host.Engine).BuildOverlay(overlay, 540, 960);
        var item = Assert.Single(overlay.Items);
        Assert.Equal(button.colors.pressedColor.r, item.Color.r, 3);
        // Pressed scale 0.95 of a 200 x 100 pixel button.
        Assert.Equal(190f, item.Vertices.Max(v => v.Position.X) - item.Vertices.Min(v => v.Position.X), 1);

        // The move gets a frame of its own before the release, so the button sees the pointer
        // leave while held.
        Host.Input.MoveTo(10, 10);
        Host.Step();
        Host.Input.PointerUp();
        Host.Step();
        Assert.Equal(0, clicks);
        Assert.False(button.isPressed);
    }

    [Fact]
    public void The_topmost_widget_takes_the_press()
    {
        // Buttons are 400 units wide by default: under spans 340 to 740, over spans 400 to 800,
        // and onTop 490 to 590. The taps at 360, 700 and 540 therefore meet one, two and three
        // buttons.
        var under = MakeButton("under", 540, 960);
        var over = MakeButton("over", 600, 960);
        var top = new GameObject("Top canvas");
        top.AddComponent<Canvas>().sortingOrder = 5;
        var onTop = MakeButton("onTop", 540, 960, 100, 100, top);
        var hits = new List<string>();
        under.onClick.AddListener(() => hits.Add("under"));
        over.onClick.AddListener(() => hits.Add("over"));
        onTop.onClick.AddListener(() => hits.Add("onTop"));

        TapCanvas(360, 960); // only the first button there
        TapCanvas(700, 960); // the later sibling draws over the first
        TapCanvas(540, 960); // the canvas with the higher order wins
        Assert.Equal(new[] { "under", "over", "onTop" }, hits);
    }

    [Fact]
    public void Labels_let_presses_through_to_the_world()
    {
        var label = Widget("label", CanvasObject, 540, 960, 800, 200).AddComponent<Text>();
        label.text = "LEVEL 3";
        var world = new GameObject("world").AddComponent<WorldPointer>();
        TapCanvas(540, 960);
        Assert.Equal(1, world.Downs);
        // This call takes window pixels, so (270, 480) is the spot just tapped, well inside the
        // label's 800 by 200 area.
        Assert.False(UISystem.Of(Host.Engine).IsPointerOverInterface(new Vector2(270, 480)));
    }
}
