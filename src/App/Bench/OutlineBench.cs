/*
 * Measures the frame cost of outlines by timing one scene in three states: as loaded, with extra
 * objects added, and with the outlines on those objects switched on. Run does this headless first,
 * then in a real window if a display is found, and puts both sets of medians into one Result.
 * Headless and Window follow the same steps, Load, time, Spawn, time, enable, time, and each state
 * builds on the one before it in the same host, so the order cannot be changed.
 */
using System.Diagnostics;
using System.Numerics;
using Railshot.Game.Enemies;
using Railshot.Platform.Content;
using Railshot.Platform.Core;
using Railshot.Platform.Host;
using Railshot.Platform.Rendering;
using Railshot.Platform.Storage;

namespace Railshot.App.Bench;

/// <summary>
/// What outlines cost: a level standing at its start screen, timed as it is and again with two hundred
/// outlined objects in view (every mode in turn). Headless it is the game's own work and the draw walk; in
/// a window, when there is a display, the whole frame with the GPU's (under Xvfb, Mesa's software) drawing.
/// </summary>
public static class OutlineBench
{
    /// <summary>
    /// Spawn lays these out in layers of 100, so 200 makes two layers and a larger number adds
    /// layers further from the camera.
    /// </summary>
    public const int Objects = 200;
    /// <summary>
    /// Frames run untimed before each of the three measurements, so the cost of a load, a spawn or
    /// a switch to outlines does not land in the median.
    /// </summary>
    private const int Warm = 60;
    private const int Timed = 240;

    /// <summary>
    /// The window medians are null when no window was opened, and WindowNote then says why.
    /// </summary>
    public sealed record Result(
        string Scene, int Objects, double HeadlessPlainP50Ms, double HeadlessUnoutlinedP50Ms, double HeadlessOutlinedP50Ms, int PlainDrawCalls, int OutlinedDrawCalls,
        double? WindowPlainP50Ms, double? WindowUnoutlinedP50Ms, double? WindowOutlinedP50Ms, string WindowNote)
    {
        /// <summary>
        /// Outlined over plain, so it includes the cost of the objects themselves: 2 ms plain and 3
        /// ms outlined give 1.5. A plain median of 0 gives 0 instead of a division by zero.
        /// </summary>
        public double HeadlessRatio => HeadlessPlainP50Ms <= 0 ? 0 : HeadlessOutlinedP50Ms / HeadlessPlainP50Ms;

        public double? WindowRatio => WindowPlainP50Ms is > 0 && WindowOutlinedP50Ms is { } o ? o / WindowPlainP50Ms : null;
    }

    public static Result Run(string scene, int seed)
    {
        var (plain, unoutlined, outlined, plainDraws, outlinedDraws) = Headless(scene, seed);
        double? wPlain = null, wUnoutlined = null, wOutlined = null;
        string note;
        if (!WindowHost.HasDisplay(out var why))
        {
            note = $"no window: {why}";
        }
        else
        {
            (wPlain, wUnoutlined, wOutlined, note) = Window(scene, seed);
        }
        return new Result(scene, Objects, plain, unoutlined, outlined, plainDraws, outlinedDraws, wPlain, wUnoutlined, wOutlined, note);
    }

    private static (double Plain, double Unoutlined, double Outlined, int PlainDraws, int OutlinedDraws) Headless(string scene, int seed)
    {
        using var host = new HeadlessHost(seed, new MemoryPrefsStore());
        Load(host.Engine, scene);
        var renderer = SceneRenderer.Of(host.Engine);
        var backend = new CountingRenderBackend();
        // Steps and draws the shared host, so each call measures whatever the scene holds at that
        // moment.
        double Time()
        {
            var ms = new List<double>(Timed);
            for (int i = 0; i < Warm + Timed; i++)
            {
                long t = Stopwatch.GetTimestamp();
                host.Step();
                renderer.Render(host.Engine, backend);
                if (i >= Warm) ms.Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            }
            return Stats.Median(ms);
        }
        double plain = Time();
        // Read before the objects are spawned, because later Render calls replace the count.
        int plainDraws = renderer.DrawCalls;
        var outlines = Spawn(host.Engine);
        double unoutlined = Time();
        foreach (var o in outlines) o.enabled = true;
        double outlined = Time();
        return (plain, unoutlined, outlined, plainDraws, renderer.DrawCalls);
    }

    private static (double? Plain, double? Unoutlined, double? Outlined, string Note) Window(string scene, int seed)
    {
        // Opening can still fail after HasDisplay said yes; the headless figures are kept and the
        // error becomes the note.
        using var host = WindowHost.TryOpen(new WindowOptions { Seed = seed, Prefs = new MemoryPrefsStore(), Title = "Railshot bench" }, out var error);
        if (host is null) return (null, null, null, $"no window: {error}");
        // The game advances by a fixed sixtieth of a second per frame however long drawing takes,
        // so a slow machine plays the same steps as a fast one.
        host.FrameTimeSource = () => 1f / 60f;
        Load(host.Engine, scene);
        var periods = new List<double>();
        long last = 0;
        host.AfterFrame += () =>
        {
            long now = Stopwatch.GetTimestamp();
            // A sample is the time from the end of one frame to the end of the next, so drawing is
            // included. The very first frame has no predecessor and gives no sample.
            if (last != 0) periods.Add((now - last) * 1000.0 / Stopwatch.Frequency);
            last = now;
        };
        double Time()
        {
            host.Run(Warm);
            // Drops the warm-up samples but keeps the last timestamp, so the first timed frame
            // still has a start to be measured from.
            periods.Clear();
            host.Run(Timed);
            return Stats.Median(periods);
        }
        double plain = Time();
        var outlines = Spawn(host.Engine);
        double unoutlined = Time();
        host.Engine.MakeCurrent();
        foreach (var o in outlines) o.enabled = true;
        double outlined = Time();
        return (plain, unoutlined, outlined, "whole frames in the window, GPU drawing included");
    }

    private static void Load(Engine engine, string scene)
    {
        // Camera.main and new GameObject name no engine, so the one meant has to be made current
        // first; Spawn does the same.
        engine.MakeCurrent();
        var content = ContentLibrary.Of(engine);
        content.RegisterScenes();
        engine.Scenes.LoadNow(scene);
    }

    /// <summary>Two hundred small shapes in a block in front of the camera, each with an outline (switched off), the modes in turn.</summary>
    private static List<Outlinex> Spawn(Engine engine)
    {
        var made = new List<Outlinex>(Objects);
        engine.MakeCurrent();
        var cam = Camera.main;
        // Without a main camera the block is placed from the world origin along +Z.
        var origin = cam != null ? cam.transform.position : Vector3.Zero;
        var forward = cam != null ? cam.transform.forward : Vector3.UnitZ;
        var right = cam != null ? cam.transform.right : Vector3.UnitX;
        var up = cam != null ? cam.transform.up : Vector3.UnitY;
        string[] shapes = ["cube", "sphere_low", "capsule", "cylinder"];
        var modes = Enum.GetValues<Outlinex.Mode>();
        for (int i = 0; i < Objects; i++)
        {
            // Ten columns by ten rows per layer: i = 137 gives column 7, row 3, layer 1, which is
            // 10 units ahead, 1.375 to the right and 0.675 below the centre. Subtracting 4.5
            // centres the ten places on the view.
            int col = i % 10, row = i / 10 % 10, layer = i / 100;
            var go = new GameObject($"Outlined{i}");
            go.transform.position = origin + forward * (7f + layer * 3f) + right * ((col - 4.5f) * 0.55f) + up * ((row - 4.5f) * 0.45f);
            go.transform.localScale = new Vector3(0.3f);
            go.AddComponent<MeshFilter>().sharedMesh = PrimitiveMeshes.Get(shapes[i % shapes.Length]);
            go.AddComponent<MeshRenderer>().sharedMaterials = [BuiltinAssets.MaterialNamed(i % 2 == 0 ? "orange" : "blue")!];
            var outline = go.AddComponent<Outlinex>();
            outline.OutlineMode = modes[i % modes.Length];
            outline.OutlineColor = new Color(1f, 1f, 0.3f, 1f);
            outline.OutlineWidth = 3f;
            // Left off so the same objects can be timed without outlines first; the callers enable
            // them for the third measurement.
            outline.enabled = false;
            made.Add(outline);
        }
        return made;
    }
}
