using Railshot.Platform.Audio;
using Railshot.Platform.Input;
using Railshot.Platform.Rendering;
using Railshot.Platform.Rendering.Raylib;
using Railshot.Platform.Storage;
using RL = Raylib_cs;

namespace Railshot.Platform.Host;

/// <summary>
/// Runs the frame loop in a Raylib window: portrait and resizable, F11 toggles full screen, F12 saves a
/// screenshot, vsync at the target frame rate, and the game holds still while the window is unfocused.
/// </summary>
internal sealed partial class WindowHost : IDisposable
{
    private readonly RaylibRenderBackend _renderer;
    private readonly string _screenshotFolder;
    private bool _cursorVisible = true;
    private bool _everFocused;
    private bool _screenshotRequested;
    private int _screenshots;

    private WindowHost(Engine engine, RaylibRenderBackend renderer, string screenshotFolder)
    {
        Engine = engine;
        _renderer = renderer;
        _screenshotFolder = screenshotFolder;
    }

    public Engine Engine { get; }

    public FrameStats Stats { get; } = new();

    /// <summary>Called after every frame the game advanced.</summary>
    public event Action? AfterFrame;

    /// <summary>False (with the reason) when no display can be reached, before any window is tried.</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        reason = "no display (DISPLAY and WAYLAND_DISPLAY are unset); use --headless, or run under xvfb-run";
        return false;
    }

    /// <summary>
    /// Checks that the X display answers and can give an OpenGL context before the window library tries:
    /// that library survives neither a display it cannot open nor a missing context. The connection is
    /// handed back open and must stay open until the window exists: closing the X server's only client
    /// makes it reset, and a window made while it resets gets a context with no OpenGL functions.
    /// </summary>
    private static bool DisplayAnswers(out IntPtr held, out string reason, out bool noOpenGl)
    {
        reason = "";
        held = IntPtr.Zero;
        noOpenGl = false;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(display)) return true;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero)
            {
                reason = $"no display: the X display '{display}' cannot be opened; use --headless, or run under xvfb-run";
                return false;
            }
            if (!GlxProbe.CanCreateContext(d, out reason))
            {
                XCloseDisplay(d);
                noOpenGl = true;
                return false;
            }
            held = d;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            reason = "no display: the X11 client library (libX11) is missing; use --headless";
            return false;
        }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    /// <summary>Opens the window and makes the engine; null with a one-line reason when it cannot.</summary>
    public static WindowHost? TryOpen(WindowOptions options, out string error) => TryOpen(options, out error, out _);

    /// <summary>
    /// As <see cref="TryOpen(WindowOptions, out string)"/>; <paramref name="noOpenGl"/> tells a display that
    /// answers but gives no usable OpenGL context from one that cannot be reached.
    /// </summary>
    public static WindowHost? TryOpen(WindowOptions options, out string error, out bool noOpenGl)
    {
        noOpenGl = false;
        if (!HasDisplay(out error) || !DisplayAnswers(out var held, out error, out noOpenGl)) return null;
        try
        {
            return Open(options, out error, ref noOpenGl);
        }
        finally
        {
            if (held != IntPtr.Zero) XCloseDisplay(held);
        }
    }

    private static WindowHost? Open(WindowOptions options, out string error, ref bool noOpenGl)
    {
        error = "";
        try
        {
            // A failed window is reported in our one line below, not in the library's warnings.
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.None);
            RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow | RL.ConfigFlags.VSyncHint);
            RL.Raylib.InitWindow(options.Width, options.Height, options.Title);
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = $"the window library could not be loaded ({ex.Message})";
            return null;
        }
        if (!RL.Raylib.IsWindowReady())
        {
            error = "the window could not be opened (no usable display or OpenGL 3.3)";
            noOpenGl = true;
            return null;
        }
        // Escape is left to the game: a stray key press must not throw away a level. Closing is the window's button.
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null);
        NativeScreenshotKey.Silence();
        RL.Raylib.SetWindowMinSize(180, 320);
        SetIcon(options.IconPath);

        var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed,
            Prefs = options.Prefs,
            InputSource = new RaylibInputSource(),
            LogOutput = options.LogOutput,
            DataDirectory = options.DataDirectory,
            ScreenWidth = RL.Raylib.GetScreenWidth(),
            ScreenHeight = RL.Raylib.GetScreenHeight(),
        });
        BuiltinAssets.Register(engine);
        RL.Raylib.SetTargetFPS(engine.Clock.targetFrameRate);
        RaylibRenderBackend renderer;
        try
        {
            renderer = new RaylibRenderBackend(engine.Logger.Write);
        }
        catch (InvalidOperationException ex)
        {
            engine.Dispose();
            RL.Raylib.CloseWindow();
            error = ex.Message;
            return null;
        }
        // Raylib reports a missing sound device as a warning of its own; ours is the one line that counts.
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
        var audio = RaylibAudioBackend.TryOpen(engine.Logger.Write);
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        if (audio is not null) AudioSystem.Of(engine).Backend = audio;
        return new WindowHost(engine, renderer, options.ScreenshotFolder);
    }

    private static void SetIcon(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return;
        var image = RL.Raylib.LoadImage(path);
        if (image.Width <= 0) return;
        // The window system takes the icon as 8-bit RGBA.
        RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
        RL.Raylib.SetWindowIcon(image);
        RL.Raylib.UnloadImage(image);
    }

    /// <summary>
    /// Runs until the window closes, the game quits, or <paramref name="frames"/> frames have run. With a
    /// <paramref name="screenshotPath"/>, the last frame (or the one the game quit on) is saved there as a PNG (the frame time is then fixed
    /// at 1/60 s and focus is ignored, so the picture repeats). Returns false when the screenshot could not be written.
    /// </summary>
    public bool Run(int? frames = null, string? screenshotPath = null)
    {
        Engine.MakeCurrent();
        var scene = SceneRenderer.Of(Engine);
        bool fixedStep = screenshotPath is not null;
        int done = 0;
        bool saved = screenshotPath is null;
        while (!RL.Raylib.WindowShouldClose() && !Engine.QuitRequested)
        {
            Engine.ScreenWidth = Math.Max(1, RL.Raylib.GetScreenWidth());
            Engine.ScreenHeight = Math.Max(1, RL.Raylib.GetScreenHeight());
            HandleKeys();

            bool focused = RL.Raylib.IsWindowFocused();
            _everFocused |= focused;
            // A window that was never focused (no window manager, as under Xvfb) keeps running.
            bool paused = !fixedStep && _everFocused && !focused;
            AudioSystem.Of(Engine).SetPaused(paused);
            // The game sees the focus go in one still frame, so it can put up its pause screen before the hold.
            bool tellPause = paused && Engine.Focused;
            Engine.Focused = !paused;

            Stats.Begin();
            if (!paused)
            {
                float dt = FrameTimeSource?.Invoke() ?? (fixedStep ? 1f / 60f : RL.Raylib.GetFrameTime());
                Engine.Frame(dt);
            }
            else if (tellPause)
            {
                Engine.Frame(0f);
            }
            ApplyCursor();
            scene.Render(Engine, _renderer);
            if (!paused)
            {
                Stats.End();
                Stats.MaxDrawCalls = Math.Max(Stats.MaxDrawCalls, scene.DrawCalls);
                done++;
            }
            // A game that quits early (the bot is done) still leaves its last frame in the screenshot.
            bool last = (frames is { } n && done >= n) || Engine.QuitRequested;
            if (last && screenshotPath is not null) saved = Save(screenshotPath);
            if (_screenshotRequested)
            {
                _screenshotRequested = false;
                var file = Path.Combine(_screenshotFolder, $"railshot-{DateTime.Now:yyyyMMdd-HHmmss}-{++_screenshots}.png");
                if (Save(file)) Engine.Logger.Write($"Screenshot saved to {file}");
            }
            RL.Raylib.EndDrawing();
            if (!paused) AfterFrame?.Invoke();
            if (last) break;
        }
        return saved;
    }

    private void HandleKeys()
    {
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F11)) RL.Raylib.ToggleBorderlessWindowed();
        if (RL.Raylib.IsKeyPressed(RL.KeyboardKey.F12)) _screenshotRequested = true;
    }

    private void ApplyCursor()
    {
        bool want = Engine.Input.CursorVisible;
        if (want == _cursorVisible) return;
        _cursorVisible = want;
        if (want) RL.Raylib.ShowCursor();
        else RL.Raylib.HideCursor();
    }

    /// <summary>Saves what is on the back buffer now (before the frame is shown).</summary>
    private bool Save(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var img = RL.Raylib.LoadImageFromScreen();
        bool ok = RL.Raylib.ExportImage(img, full);
        RL.Raylib.UnloadImage(img);
        return ok;
    }

    public void Dispose()
    {
        _renderer.Dispose();
        Engine.Dispose();
        RL.Raylib.CloseWindow();
    }
}
