namespace Railshot.Platform.Core;

/// <summary>Size of the window (or of the headless screen) in pixels.</summary>
public static class Screen
{
    public static int width => Engine.Current.ScreenWidth;
    public static int height => Engine.Current.ScreenHeight;
}
