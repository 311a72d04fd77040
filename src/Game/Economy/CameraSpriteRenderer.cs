using Railshot.Platform.Rendering;
using Railshot.Platform.UI;

namespace Railshot.Game.Economy;

/// <summary>
/// Weapon pictures filmed live: every weapon model stands before <see cref="targetCam"/>, only the asked-for
/// one is switched on, and the image takes the material of <see cref="ImageRenderer"/>, which shows the
/// camera's render target. Every image with that material shows the weapon switched on last.
/// </summary>
public sealed class CameraSpriteRenderer : Behaviour
{
    public Camera? targetCam;
    public Image? ImageRenderer;
    public GameObject[] Guns = Array.Empty<GameObject>();

    public void ShowGunIndex(Image? image, int index)
    {
        if (image != null && ImageRenderer != null) image.material = ImageRenderer.material;
        if (Guns.Length == 0) return;
        foreach (var gun in Guns)
            if (gun != null) gun.SetActive(false);
        // Wraps both ways: a gun index past the models (or below 0) still names one of them.
        int n = Guns.Length;
        var chosen = Guns[(index % n + n) % n];
        if (chosen != null) chosen.SetActive(true);
    }

    public Sprite getSpriteFromtexture(Texture texture) =>
        Sprite.Create(texture, new Rect(0, 0, texture.width, texture.height), new Vector2(0.5f, 0.5f));
}
