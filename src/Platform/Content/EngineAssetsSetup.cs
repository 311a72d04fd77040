namespace Railshot.Platform.Content;

/// <summary>Makes the engine's own asset names (controllers, particle presets...) known before content binds to them.</summary>
internal sealed class EngineAssetsSetup : IContentSetup
{
    public void Setup(Engine engine)
    {
        Rendering.BuiltinAssets.Register(engine);
        Animation.MotionAssets.Install(engine);
    }
}
