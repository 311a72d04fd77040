namespace Railshot.Platform.UI;

/// <summary>Anything with an alpha a fade tween can drive (canvas groups, images, text).</summary>
public interface IFadeable
{
    float alpha { get; set; }
}
