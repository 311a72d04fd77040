using System.Collections;
using Railshot.Platform.UI;

namespace Railshot.Game.Flow;

/// <summary>An image whose fill follows the remembered load of <see cref="Loader"/>.</summary>
public sealed class LoadingProgressBar : Behaviour
{
    public Image? image;

    protected override void Awake() => image = GetComponent<Image>();

    protected override void Update()
    {
        if (image != null) image.fillAmount = Loader.GetLoadingProgress();
    }
}
