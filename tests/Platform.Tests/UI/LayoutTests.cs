/*
 * Checks where widgets land on screen and how group alpha and slider values reach the drawn
 * overlay. Layout tests set anchors, size and position in canvas units and read ScreenRect in
 * pixels; the others build an OverlayDrawList and inspect its items. In the fixture's 540 by 960
 * window one canvas unit is half a pixel, which is the 0.5 in many expected values.
 */
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Platform.Tests.UI;

public sealed class LayoutTests : UIFixture
{
    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, so the whole reference area
    /// fits. A 1920 by 1080 window gives min(1.78, 0.5625) = 0.5625.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(1080, 1080, 0.5625f)]
    [InlineData(2160, 3840, 2f)]
    [InlineData(1920, 1080, 0.5625f)]
    public void Canvas_fits_the_reference_resolution_in_the_window(int w, int h, float scale)
    {
        Assert.Equal(scale, Canvas.ScaleFor(w, h), 4);
    }

    /// <summary>
    /// Margins and sizes shrink with the canvas scale. At 0.5 the margin of 20 is 10 pixels and the
    /// width of 200 is 100, so X is 540 - 10 - 100 = 430. At 0.5625 the same values are 11.25 and
    /// 112.5.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 430f, 900f, 100f, 50f)]
    [InlineData(1080, 1080, 1080f - 11.25f - 112.5f, 1080f - 11.25f - 56.25f, 112.5f, 56.25f)]
    public void Element_anchored_to_the_top_right_corner_keeps_its_margin(int w, int h, float x, float y, float rw, float rh)
    {
        Host.Engine.ScreenWidth = w;
        Host.Engine.ScreenHeight = h;
        var go = new GameObject("corner");
        go.transform.SetParent(CanvasObject.transform, false);
        var rt = go.AddComponent<RectTransform>();
        // With anchors and pivot all in the top right corner, anchoredPosition measures corner to
        // corner, so -20 is the margin itself.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.One;
        rt.anchoredPosition = new Vector2(-20, -20);
        rt.sizeDelta = new Vector2(200, 100);
        var r = rt.ScreenRect;
        Assert.Equal(x, r.x, 2);
        Assert.Equal(y, r.y, 2);
        Assert.Equal(rw, r.width, 2);
        Assert.Equal(rh, r.height, 2);
    }

    [Fact]
    public void Stretched_children_follow_their_parent_and_its_scale()
    {
        var panel = Widget("panel", CanvasObject, 540, 960, 600, 400);
        var child = new GameObject("child");
        child.transform.SetParent(panel.transform, false);
        var rt = child.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 0.5f);
        rt.sizeDelta = new Vector2(-40, 0); // 20 units in from each side
        rt.anchoredPosition = Vector2.Zero;
        // The panel's lower-left corner is at (240, 760). The child is 600 - 40 = 560 wide, starts
        // 20 further in, and takes the lower half of the 400 height.
        Assert.Equal(new Rect((540 - 300 + 20) * 0.5f, (960 - 200) * 0.5f, 560 * 0.5f, 200 * 0.5f), rt.ScreenRect);
        // The local rect is unscaled and measured from the pivot at the centre, hence the negative
        // corner.
        Assert.Equal(new Rect(-280, -100, 560, 200), rt.rect);

        panel.transform.localScale = new Vector3(2, 2, 1);
        Assert.Equal(560f, rt.ScreenRect.width, 2);
    }

    [Fact]
    public void Canvas_groups_fade_everything_below_them()
    {
        var panel = Widget("panel", CanvasObject, 540, 960, 600, 400);
        var group = panel.AddComponent<CanvasGroup>();
        var image = Widget("image", panel, 300, 200, 100, 100).AddComponent<Image>();
        image.color = new Color(1, 1, 1, 0.8f);
        var inner = Widget("inner", panel, 300, 200, 50, 50);
        inner.AddComponent<CanvasGroup>().alpha = 0.5f;
        var text = Widget("text", inner, 25, 25, 50, 50).AddComponent<Text>();
        text.text = "x";
        text.color = Color.white;
        group.alpha = 0.5f;
        IFadeable fade = group;
        // Setting alpha through the interface replaces the 0.5 set just before, so both names
        // reach one value.
        fade.alpha = 0.25f;

        var list = new OverlayDrawList();
        UISystem.Of(Host.Engine).BuildOverlay(list, 540, 960);
        Assert.Equal(2, list.Items.Count);
        // Alphas multiply down the tree: the image has 0.8 * 0.25 = 0.2, and the text, with a
        // second group above it, has 1 * 0.5 * 0.25 = 0.125.
        Assert.Equal(0.2f, list.Items[0].Color.a, 4);
        Assert.Equal(0.125f, list.Items[1].Color.a, 4);

        // Faded all the way out (a closed panel), nothing is drawn, text included.
        fade.alpha = 0f;
        list.Clear();
        UISystem.Of(Host.Engine).BuildOverlay(list, 540, 960);
        Assert.Empty(list.Items);

        fade.alpha = 1f;
        // Alpha is back at 1, so an empty list can only come from the object being inactive.
        group.gameObject.SetActive(false);
        list.Clear();
        UISystem.Of(Host.Engine).BuildOverlay(list, 540, 960);
        Assert.Empty(list.Items);
    }

    [Fact]
    public void Slider_value_clamps_and_moves_its_fill()
    {
        var go = Widget("slider", CanvasObject, 540, 300, 800, 60);
        go.AddComponent<Image>();
        var fill = Widget("fill", go, 0, 0, 0, 0).GetComponent<RectTransform>()!;
        // The fill must be stretched over the slider first, because the slider sizes it by moving
        // anchorMax.X.
        fill.Stretch();
        fill.gameObject.AddComponent<Image>();
        var slider = go.AddComponent<Slider>();
        slider.fillRect = fill;
        var seen = new List<float>();
        slider.onValueChanged.AddListener(seen.Add);

        slider.value = 1.7f;
        Assert.Equal(1f, slider.value);
        slider.value = 0.22f;
        var list = new OverlayDrawList();
        UISystem.Of(Host.Engine).BuildOverlay(list, 540, 960);
        Assert.Equal(0.22f, fill.anchorMax.X, 4);
        // Item 0 is the slider's own image, since a parent is drawn before its child.
        var fillItem = list.Items[1];
        Assert.Equal(800 * 0.22f * 0.5f, fillItem.Vertices.Max(v => v.Position.X) - fillItem.Vertices.Min(v => v.Position.X), 2);
        // Listeners receive the limited value, so setting 1.7 is reported as 1.
        Assert.Equal(new[] { 1f, 0.22f }, seen);

        // Dragging sets it from the pointer: three quarters along.
        Host.Input.PointerDown((540 - 400 + 600) * 0.5f, 150);
        // The press is at pixel 370, which is canvas 740. The slider's left edge is at 140, so
        // that is 600 of 800 units along, or 0.75.
        Host.Step();
        Host.Input.PointerUp();
        Host.Step();
        Assert.Equal(0.75f, slider.value, 3);
    }
}
