using Railshot.Platform.Host;

namespace Railshot.Platform.Rendering;

/// <summary>
/// Walks the scene after every headless frame as the window renderer would, drawing nothing, so headless
/// runs report the draw calls a window would make (<see cref="FrameStats.MaxDrawCalls"/>).
/// </summary>
public static class DrawCallCounter
{
    public static void CountEachFrame(HeadlessHost host)
    {
        var backend = new CountingRenderBackend();
        host.AfterFrame += () =>
        {
            var sr = SceneRenderer.Of(host.Engine);
            sr.Render(host.Engine, backend);
            host.Stats.MaxDrawCalls = Math.Max(host.Stats.MaxDrawCalls, sr.DrawCalls);
        };
    }
}
