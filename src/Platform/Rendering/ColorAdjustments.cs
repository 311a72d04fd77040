namespace Railshot.Platform.Rendering;

/// <summary>Colour adjustments of a volume: the colour filter multiplies every pixel of the view.</summary>
[Serializable]
public sealed class ColorAdjustments
{
    public bool active = true;

    /// <summary>Multiplied into the picture (red, green, blue; alpha is not used).</summary>
    public Color colorFilter = Color.white;

    /// <summary>Brightness change in stops.</summary>
    public float postExposure;

    /// <summary>-100 (grey) .. 100 (vivid).</summary>
    public float saturation;
}
