using Railshot.Platform.Core;
using Railshot.Platform.Input;
using Railshot.Platform.Storage;

namespace Railshot.Platform.Host;

/// <summary>
/// Runs the frame loop without a window: a fixed frame time and scripted input, the same result
/// for the same seed. Tests, the bot and the benchmarks stand on it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public HeadlessHost(int seed = 0, IPrefsStore? prefs = null, float frameTime = 1f / 60f, TextWriter? logOutput = null, string dataDirectory = "")
    {
        Input = new ScriptedInput();
        Engine = new Engine(new EngineOptions
        {
            Seed = seed,
            Prefs = prefs,
            InputSource = Input,
            LogOutput = logOutput,
            DataDirectory = dataDirectory,
        });
        FrameTime = frameTime;
        Rendering.BuiltinAssets.Register(Engine);
    }

    public Engine Engine { get; }

    public ScriptedInput Input { get; }

    /// <summary>Real seconds each frame lasts.</summary>
    public float FrameTime { get; set; }

    public FrameStats Stats { get; } = new();

    /// <summary>Called after every frame (the bot, the report's collectors).</summary>
    public event Action? AfterFrame;

    public IReadOnlyList<string> LogLines => Engine.Logger.Lines;

    public void Step(int frames = 1)
    {
        Engine.MakeCurrent();
        for (int i = 0; i < frames && !Engine.QuitRequested; i++)
        {
            Stats.Begin();
            Engine.Frame(FrameTime);
            Stats.End();
            AfterFrame?.Invoke();
        }
    }

    /// <summary>Steps until <paramref name="condition"/> holds or <paramref name="maxFrames"/> have run; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 6000)
    {
        Engine.MakeCurrent();
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Taps the primary pointer at (x, y) in pixels, bottom-left origin.</summary>
    public void Tap(float x, float y) => Input.Tap(x, y);

    public void Dispose() => Engine.Dispose();
}
