namespace Railshot.Platform.Rendering;

/// <summary>
/// Where effect components register what they draw; the renderer walks it each frame.
/// Registration is per engine: <c>RenderRegistry.Of(engine)</c>.
/// </summary>
internal sealed class RenderRegistry
{
    public readonly List<IBillboardSource> Billboards = new();
    public readonly List<ILineSource> Lines = new();

    public static RenderRegistry Of(Engine engine) => engine.Service(static _ => new RenderRegistry());
}
