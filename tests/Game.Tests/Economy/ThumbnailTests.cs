/*
 * Checks how one filming camera supplies the weapon pictures: an index chooses which model is
 * switched on, and the images share the reference image's material. Three tests build a bare stand
 * in an EconomyHost world and call the renderer directly. The outline test steps a whole level
 * instead, because it needs the shop cameras and outlines already wired in the scene.
 */
using Railshot.Game.Economy;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Rendering;
using Railshot.Platform.UI;
using static Railshot.Game.Tests.Economy.ScreensFixture;

namespace Railshot.Game.Tests.Economy;

public sealed class ThumbnailTests
{
    [Fact]
    public void Each_picture_switches_on_one_model_wrapping_the_index_and_every_image_shows_the_last_one()
    {
        using var world = new EconomyHost();
        var thumbs = Thumbnails(models: 8);
        var first = new GameObject("First").AddComponent<Image>();
        var second = new GameObject("Second").AddComponent<Image>();

        // With eight models, 9 wraps to 1, while the later 3 is used as it stands.
        thumbs.ShowGunIndex(first, 9);
        Assert.Equal(new[] { 1 }, ModelsOn(thumbs));
        thumbs.ShowGunIndex(second, 3);
        Assert.Equal(new[] { 3 }, ModelsOn(thumbs));
        // Both images show the camera's picture, which now films model 3 alone.
        foreach (var image in new[] { first, second })
        {
            Assert.Same(thumbs.ImageRenderer!.material, image.material);
            Assert.Same(thumbs.targetCam!.targetTexture, image.mainTexture);
        }

        // A negative index has to wrap upwards: -1 gives 7, the last of eight, where C#'s plain
        // remainder would leave -1 and miss the array.
        thumbs.ShowGunIndex(first, -1);
        Assert.Equal(new[] { 7 }, ModelsOn(thumbs));
    }

    [Fact]
    public void Equipping_another_weapon_films_the_old_ones_picture_again_after_its_outline_has_gone()
    {
        using var level = new LevelHost(prefs: s => s.SetInt(SaveKeys.GunIndex, 0));
        var stand = level.Single<EquippedCaseOutline>();
        var oldCam = stand.transform.Find("ShopCam0")!.GetComponent<Camera>()!;
        var outline = stand.transform.Find("Shop0")!.GetComponent<Railshot.Game.Enemies.Outlinex>()!;
        level.Step(5);
        Assert.True(outline.enabled);

        level.Prefs.SetInt(SaveKeys.GunIndex, 1);
        level.Step();
        Assert.False(outline.enabled);
        // Each frame: was the old picture asked to be filmed? (The renderer switches the camera off once it has.)
        int later = 0;
        for (int frame = 0; frame < 4; frame++)
        {
            // Clearing the flag before the step makes a true value afterwards proof of a new
            // request in that frame. The loop counts at most four, so RefilmFrames can't exceed
            // four without widening it.
            oldCam.enabled = false;
            level.Step();
            if (oldCam.enabled) later++;
        }
        Assert.Equal(EquippedCaseOutline.RefilmFrames, later);
    }

    [Fact]
    public void Without_models_an_image_still_gets_the_material_and_nothing_breaks()
    {
        using var world = new EconomyHost();
        // Guns is an empty array here, so a remainder by its length would throw before the
        // material was assigned.
        var thumbs = Thumbnails(models: 0);
        var image = new GameObject("Picture").AddComponent<Image>();
        thumbs.ShowGunIndex(image, 2);
        Assert.Same(thumbs.ImageRenderer!.material, image.material);
    }

    [Fact]
    public void A_sprite_from_a_texture_covers_all_of_it_around_its_centre()
    {
        using var world = new EconomyHost();
        var thumbs = Thumbnails();
        var texture = thumbs.targetCam!.targetTexture!;
        var sprite = thumbs.getSpriteFromtexture(texture);
        Assert.Same(texture, sprite.texture);
        Assert.Equal(new Railshot.Platform.Rendering.Rect(0, 0, texture.width, texture.height), sprite.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
    }
}
