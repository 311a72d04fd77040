namespace Railshot.Platform.Services;

/// <summary>The running engine's ad service: the desktop stand-in unless something else was installed.</summary>
public static class AdService
{
    public static IAdService Of(Engine engine) => engine.Service<IAdService>(static e => new DesktopAdService(e));

    public static IAdService Current => Of(Engine.Current);
}
