using System.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Tankbattle.Platform.Raylib;

/// <summary>
/// Runs an engine in a desktop window: opens it, connects drawing, input, sound and screen capture,
/// runs a frame per displayed frame with the measured frame time until the window closes or the game
/// quits, and closes everything again.
/// </summary>
public static class DesktopHost
{
    /// <summary>The text on stderr when no window can be opened; the window smoke test looks for it.</summary>
    public const string NoWindowMessage = "could not open a window";

    /// <returns>0 when the run ended normally; 1 when no window could be opened or a requested capture failed.</returns>
    public static int Run(Engine engine, DesktopRunOptions options)
    {
        using (var display = DisplayProbe.Open())
        {
            if (display.WhyNot is string why)
            {
                Console.Error.WriteLine($"tankbattle: {NoWindowMessage}: {why}.");
                return 1;
            }
            SetTraceLogLevel(TraceLogLevel.Error);
            var flags = ConfigFlags.ResizableWindow;
            if (engine.Time.VSyncCount > 0) flags |= ConfigFlags.VSyncHint;
            SetConfigFlags(flags);
            InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), "Tank Battle");
        }
        if (!IsWindowReady())
        {
            Console.Error.WriteLine($"tankbattle: {NoWindowMessage}: the windowing system refused (no OpenGL 3.3 context).");
            return 1;
        }
        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 240);
        if (options.Fullscreen) engine.Application.Fullscreen = true;

        DesktopRenderer? renderer = null;
        DesktopAudioOutput? audio = null;
        DesktopInputDevice? devices = null;
        int status = 0;
        try
        {
            renderer = new DesktopRenderer(engine, options.Instancing);
            audio = new DesktopAudioOutput(engine);
            engine.Renderer = renderer;
            engine.Input.Device = options.Input ?? (devices = new DesktopInputDevice());
            engine.Application.CaptureHandler = renderer.RequestCapture;
            engine.Application.OpenUrlHandler = ApplicationServices.OpenWithDesktop;
            status = Loop(engine, options, renderer, audio);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Console.Error.WriteLine($"tankbattle: the window failed: {e}");
            status = 1;
        }
        finally
        {
            engine.Renderer = null;
            engine.Input.Device = null;
            engine.Application.CaptureHandler = null;
            audio?.Dispose();
            devices?.Dispose();
            renderer?.Dispose();
            CloseWindow();
        }
        return status;
    }

    /// <summary>Radius around the view, metres, in which F3 shows colliders, joints and contacts.</summary>
    private const float PhysicsViewRadius = 60f;

    /// <summary>Queues this frame's debug lines of the colliders, joints and contacts near the camera.</summary>
    private static void ShowPhysics(Engine engine, PhysicsDebugView view)
    {
        var center = engine.Rendering.MainCamera?.Transform.Position ?? System.Numerics.Vector3.Zero;
        view.Capture(engine.Physics, center, PhysicsViewRadius);
        foreach (var line in view.Lines) engine.Rendering.DrawLine(line.Start, line.End, line.Color);
    }

    /// <summary>Radius around the view, metres, in which F4 shows the walkable ground.</summary>
    private const float NavigationViewRadius = 60f;

    /// <summary>Queues this frame's debug lines of the walkable ground near the camera and of every agent's path.</summary>
    private static void ShowNavigation(Engine engine, NavigationDebugView view)
    {
        var center = engine.Rendering.MainCamera?.Transform.Position ?? System.Numerics.Vector3.Zero;
        view.Capture(engine.Navigation, center, NavigationViewRadius);
        foreach (var line in view.Lines) engine.Rendering.DrawLine(line.Start, line.End, line.Color);
    }

    private static int Loop(Engine engine, DesktopRunOptions options, DesktopRenderer renderer, DesktopAudioOutput audio)
    {
        var cursor = new CursorControl();
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        int frames = 0;
        int targetFps = int.MinValue;
        int vsync = engine.Time.VSyncCount > 0 ? 1 : 0;
        bool fullscreen = false;
        double busySeconds = 0;
        long drawCalls = 0, shadowCalls = 0, batches = 0, interfaceCalls = 0;
        long firstUploads = 0, firstUpdates = 0;
        PhysicsDebugView? physicsView = options.ShowPhysics ? new PhysicsDebugView() : null;
        NavigationDebugView? navigationView = options.ShowNavigation ? new NavigationDebugView() : null;
        while (!WindowShouldClose() && !engine.Application.QuitRequested)
        {
            if (IsKeyPressed(KeyboardKey.F11)) engine.Application.Fullscreen = !engine.Application.Fullscreen;
            // Toggled once per change asked for, so a display that refuses cannot make it flicker.
            if (engine.Application.Fullscreen != fullscreen)
            {
                ToggleFullscreen();
                fullscreen = !fullscreen;
            }
            if (IsKeyPressed(KeyboardKey.F3)) physicsView = physicsView == null ? new PhysicsDebugView() : null;
            if (physicsView != null) ShowPhysics(engine, physicsView);
            if (IsKeyPressed(KeyboardKey.F4)) navigationView = navigationView == null ? new NavigationDebugView() : null;
            if (navigationView != null) ShowNavigation(engine, navigationView);
            engine.Application.ScreenWidth = GetScreenWidth();
            engine.Application.ScreenHeight = GetScreenHeight();
            ApplyTiming(engine.Time, ref targetFps, ref vsync);
            cursor.Apply(engine.Input);
            double now = clock.Elapsed.TotalSeconds;
            float dt = frames == 0 ? 1f / 60f : (float)(now - last);
            last = now;
            frames++;
            if (options.Frames == frames && options.ScreenshotFile != null) engine.Application.CaptureScreenshot(options.ScreenshotFile);
            double begin = clock.Elapsed.TotalSeconds;
            engine.RunFrame(dt);
            audio.Pump();
            // The work of a frame, without the wait for the target frame rate or vertical sync.
            busySeconds += clock.Elapsed.TotalSeconds - begin;
            drawCalls += renderer.Stats.DrawCalls;
            shadowCalls += renderer.Stats.ShadowDrawCalls;
            batches += renderer.Stats.Batches;
            interfaceCalls += renderer.Stats.InterfaceDrawCalls;
            if (frames == 1)
            {
                engine.Log.Information("Window: the first frame is on screen.");
                firstUploads = renderer.MeshUploads;
                firstUpdates = renderer.VertexUpdates;
            }
            if (options.Frames is int n && frames >= n) break;
        }
        double wall = clock.Elapsed.TotalSeconds;
        if (options.ReportFigures && frames > 0)
        {
            engine.Log.Information(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"Window: {frames} frames at {GetScreenWidth()}x{GetScreenHeight()} in {wall:0.00} s ({frames / wall:0.0} frames per second), " +
                $"{busySeconds / frames * 1000:0.00} ms of work per frame; per frame {drawCalls / (double)frames:0.0} mesh draw calls, " +
                $"{shadowCalls / (double)frames:0.0} shadow draw calls, {batches / (double)frames:0.0} other batches ({interfaceCalls / (double)frames:0.0} of the interface); instancing {(renderer.Instancing ? "on" : "off")}; " +
                $"after the first frame {renderer.MeshUploads - firstUploads} whole mesh uploads and {renderer.VertexUpdates - firstUpdates} in-place vertex updates."));
        }
        if (options.ScreenshotFile != null && options.Frames is int wanted)
        {
            if (frames < wanted)
            {
                Console.Error.WriteLine($"tankbattle: the window closed after {frames} of {wanted} frames; no screenshot was taken.");
                return 1;
            }
            if (!renderer.CaptureWritten)
            {
                Console.Error.WriteLine($"tankbattle: the screenshot could not be written: {renderer.CaptureError}");
                return 1;
            }
        }
        return 0;
    }

    /// <summary>Follows the game's target frame rate (−1: as fast as possible) and vertical sync when they change.</summary>
    private static void ApplyTiming(TimeService time, ref int targetFps, ref int vsync)
    {
        int fps = time.TargetFrameRate > 0 ? time.TargetFrameRate : 0;
        if (fps != targetFps)
        {
            SetTargetFPS(fps);
            targetFps = fps;
        }
        int want = time.VSyncCount > 0 ? 1 : 0;
        if (want == vsync) return;
        if (want == 1) SetWindowState(ConfigFlags.VSyncHint);
        else ClearWindowState(ConfigFlags.VSyncHint);
        vsync = want;
    }
}
