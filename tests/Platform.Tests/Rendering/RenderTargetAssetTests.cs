/*
 * Checks that render targets are made and shared by name alone. A name such as
 * render_thumbs_128x64 stands for one texture of that size, whether a camera, a material or a
 * sprite asks for it. The scene tests load JSON through ContentHost and compare the textures its
 * components ended up with. The theories then pin down which names count and how a size is read
 * from them.
 */
using Railshot.Platform.Content;
using Railshot.Platform.Rendering;
using Railshot.Platform.Tests.Content;
using Railshot.Platform.UI;

namespace Railshot.Platform.Tests.Rendering;

public sealed class RenderTargetAssetTests : IDisposable
{
    private readonly ContentHost _c = new();

    public void Dispose() => _c.Dispose();

    [Fact]
    public void A_scene_films_into_a_named_render_target_that_an_image_shows_through_its_material()
    {
        // Camera and image are never linked directly. They meet because the material's name is
        // "unlit_" followed by the camera's target name, so both resolve to one texture.
        _c.Load("thumbs", """
            { "objects": [
              { "name": "ThumbCam", "components": [ { "type": "Camera", "targetTexture": "render_thumbs_128x64" } ] },
              { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Picture", "components": [ { "type": "Image", "material": "unlit_render_thumbs_128x64" } ] },
                { "name": "Other", "components": [ { "type": "Image", "material": "unlit_render_other" } ] } ] } ] }
            """);
        var target = _c.Get("ThumbCam").GetComponent<Camera>()!.targetTexture;
        Assert.NotNull(target);
        Assert.Equal((128, 64), (target!.width, target.height));
        Assert.Equal(new Rect(0, 0, 128, 64), _c.Get("ThumbCam").GetComponent<Camera>()!.pixelRect);

        var picture = _c.Get("Canvas/Picture").GetComponent<Image>()!;
        Assert.Same(target, picture.mainTexture);
        // Untinted: the camera's picture as filmed.
        Assert.Equal(Color.white, picture.material!.color);
        Assert.Equal(ShaderKind.Unlit, picture.material.shader);

        // Another name is another target, of the default size.
        var other = _c.Get("Canvas/Other").GetComponent<Image>()!.mainTexture;
        // The name "render_other" carries no size, so width and height both come from the default.
        Assert.NotSame(target, other);
        Assert.Equal((BuiltinAssets.DefaultRenderTargetSize, BuiltinAssets.DefaultRenderTargetSize), (other!.width, other.height));
    }

    [Fact]
    public void A_render_target_named_as_a_sprite_shows_the_whole_picture_and_travels_from_image_to_image()
    {
        _c.Load("shop", """
            { "objects": [ { "name": "Canvas", "components": [ { "type": "Canvas" } ], "children": [
                { "name": "Skin", "components": [ { "type": "Image", "sprite": "render_shop3_128x64" } ] } ] } ] }
            """);
        var skin = _c.Get("Canvas/Skin").GetComponent<Image>()!;
        // Looked up after the scene has loaded, yet it must be the texture the sprite already
        // holds, not a new one.
        var target = BuiltinAssets.RenderTargetNamed("render_shop3_128x64");
        Assert.Same(target, skin.sprite!.texture);
        Assert.Same(target, skin.mainTexture);
        Assert.Equal(new Rect(0, 0, 128, 64), skin.sprite.rect);
        // The sprite is kept by name as well as its texture, so images that name it share one
        // Sprite object.
        Assert.Same(skin.sprite, Assets.Of(_c.Engine).Get<Sprite>("render_shop3_128x64"));
    }

    /// <summary>
    /// A bare prefix with nothing after it is not a name, and names without the prefix are left to
    /// other kinds of asset.
    /// </summary>
    [Theory]
    [InlineData("render_")]
    [InlineData("thumbs")]
    [InlineData("star")]
    public void Other_names_are_not_render_targets(string name)
    {
        Assert.Null(BuiltinAssets.RenderTargetNamed(name));
        Assert.Null(Assets.Of(_c.Engine).Get<RenderTexture>(name));
    }

    /// <summary>
    /// A zero or oversized side discards the whole size: in 9000x10 the valid 10 is dropped too. In
    /// "render_10x20" nothing stands between prefix and size, so 10x20 is taken as the name.
    /// </summary>
    [Theory]
    [InlineData("render_a_0x10", 256, 256)]
    [InlineData("render_a_9000x10", 256, 256)]
    [InlineData("render_10x20", 256, 256)]
    [InlineData("render_a_10x20", 10, 20)]
    public void Sizes_outside_the_name_or_out_of_range_fall_back_to_the_default(string name, int w, int h)
    {
        var rt = BuiltinAssets.RenderTargetNamed(name)!;
        Assert.Equal((w, h), (rt.width, rt.height));
        // The fallback size does not weaken sharing: the same odd name still gives the same
        // target.
        Assert.Same(rt, BuiltinAssets.RenderTargetNamed(name));
    }
}
