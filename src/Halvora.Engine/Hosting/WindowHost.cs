using System.Globalization;
using System.Runtime.InteropServices;
using Halvora.Engine.Input;
using Halvora.Engine.Rendering;
using Halvora.Engine.Rendering.Backend;
using Raylib_cs;

namespace Halvora.Engine.Hosting;

/// <summary>
/// The desktop host: a resizable raylib window, driven by the real clock. F11 or Alt+Enter toggles
/// borderless fullscreen (<see cref="Screen.Fullscreen"/>), F12 saves a screenshot into the user's pictures folder, Escape is left to the
/// game. While the window is unfocused input reads as idle and the loop slows to 15 frames per second;
/// a screen that sets <see cref="Screen.IdleFrameRate"/> slows it while nobody gives input.
/// </summary>
internal static unsafe class WindowHost
{
    // rlgl's own batch has one vertex buffer: every flush of it (each UI shape, each texture change)
    // rewrites a buffer the software rasteriser may still read, and so waits for all drawing queued
    // before. Batches cycling through many buffers let those flushes queue up instead.
    private const int BATCH_BUFFERS = 32;
    private const int BATCH_QUADS = 1024;

    private const int UNFOCUSED_FPS = 15;
    private const float WARM_UP_STEP = 1f / 20f;

    /// <summary>
    /// Opens the window, lets <paramref name="buildScene"/> create the scene, runs the engine loop until the
    /// window closes; returns the exit code. Runs in the calling flow's engine context, which the executable
    /// creates and prepares (data folder) before.
    /// </summary>
    public static int Run(Action buildScene, WindowOptions options)
    {
        // A fault in one component is logged and the game plays on.
        Scene.HookErrors.Rethrow = false;
        var flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.TargetFrameRate < 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        RaylibLog.Install();
        // What the work beside the window's opening logs waits until the window is there.
        Diagnostics.Log.HoldConsole();
        // Glyphs rasterised once are kept for the next start's first frame; the common ones are made (or
        // read) while the window opens.
        UI.UIFonts.CacheFolder ??= Path.Combine(Platform.UserFolders.Cache, "glyphs");
        _ = UI.UIFonts.PrepareInBackground();
        // The scene is built on another thread (in this flow's engine context) while the window opens:
        // the two take about as long, and building touches neither the window nor the GPU. This thread
        // leaves the engine's state alone until the build is done.
        Screen.SetSize(options.Width, options.Height);
        var built = Task.Run(buildScene);
        Raylib.SetConfigFlags(flags);
        DriverThreading.Request();
        NativeHeap.Configure();
        RaylibLog.OpeningWindow = true;
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        RaylibLog.OpeningWindow = false;
        if (!Raylib.IsWindowReady())
        {
            Diagnostics.Log.Error("Halvora could not start: the window could not be opened.");
            // The scene is not used, but nothing may still be building it when the engine closes.
            ((IAsyncResult)built).AsyncWaitHandle.WaitOne();
            Diagnostics.Log.ReleaseConsole(write: false);
            return RaylibLog.NO_GRAPHICS_EXIT_CODE;
        }

        Diagnostics.Log.ReleaseConsole();
        Diagnostics.CrashReporter.Renderer = GlNative.Describe();
        Diagnostics.Log.Info("renderer: " + Diagnostics.CrashReporter.Renderer);

        SetWindowIcon();
        Raylib.SetExitKey(KeyboardKey.Null);
        using var quitSignals = QuitSignals.Register();
        Raylib.SetWindowMinSize(320, 180);
        LoadGamepadMappings();
        var input = new DesktopInput();
        var queue = new DrawQueue();
        var targetQueue = new DrawQueue();
        var renderer = new GlRenderer();
        var batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        // rlgl counts a buffer's size in quads (four vertices, six indices each).
        *batch = Rlgl.LoadRenderBatch(BATCH_BUFFERS, BATCH_QUADS);
        Rlgl.SetRenderBatchActive(batch);
        var status = 0;
        var appliedFps = int.MinValue;
        var frames = 0;
        var sync = new DisplaySync();
        var idle = new IdleThrottle();
        var quit = false;
        var stats = options.FrameStats ? new Diagnostics.FrameStats(Math.Max(options.Frames, 1) + 1) : null;
        var sampler = options.AllocationTrace ? new Diagnostics.AllocationSampler() : null;
        if (stats != null && sampler != null)
        {
            stats.NotCounted = () => sampler.OwnBytes;
        }
        try
        {
            // A fault in the build surfaces here, as it would have had the build run on this thread.
            built.GetAwaiter().GetResult();
            Input.Input.Source = input;
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (options.Audio)
            {
                Audio.AudioOutput.Open(Audio.AudioMixer.Default);
            }
            for (var t = 0f; t < options.WarmUpSeconds; t += WARM_UP_STEP)
            {
                EngineLoop.RunFrame(WARM_UP_STEP);
            }
            // The next frame's logic, its draw list and the renderer's processor work run while the rasteriser
            // (and a threaded driver) still draw this one, so that the swap's wait is spent on the game instead
            // of idling. A frame shows what its logic made of the input read at the swap before the one it follows.
            void Step()
            {
                var focused = Raylib.IsWindowFocused() || options.ScreenshotPath != null;
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var fps = !focused ? UNFOCUSED_FPS : idle.Cap(sync.Update(QualitySettings.TargetFrameRate), Screen.IdleFrameRate, input.Active || renderer.WarmUpPending, Timing.Clock.RealTime);
                if (options.ScreenshotPath != null)
                {
                    fps = 0;
                }

                if (fps != appliedFps)
                {
                    Raylib.SetTargetFPS(fps);
                    appliedFps = fps;
                }

                HandleWindowKeys();
                var wall = Raylib.GetFrameTime();
                Timing.Clock.SetWallDelta(wall);
                EngineLoop.RunFrame(options.FixedDeltaTime > 0f ? options.FixedDeltaTime : wall);
                queue.Clear();
                using (Diagnostics.AllocationTrace.Enter("draw list"))
                {
                    RenderWorld.Collect(queue, out var view, out var light);
                    renderer.Prepare(queue, view, light, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                }
            }

            Step();
            while (!quit && !Platform.Application.IsQuitRequested && !Raylib.WindowShouldClose())
            {
                Raylib.BeginDrawing();
                using (Diagnostics.AllocationTrace.Enter("renderer"))
                {
                    // From the second frame on, so that the first title frame waits for none of it.
                    if (frames > 0)
                    {
                        renderer.WarmUp();
                    }

                    renderer.DrawPrepared();
                    RenderTextureCameras(renderer, targetQueue);
                }
                using (Diagnostics.AllocationTrace.Enter("UI drawing"))
                {
                    UI.UIRenderer.DrawAll();
                }
                frames++;
                // The trace covers the later half of a capture's counted frames, the part the frame
                // statistics call steady; without a frame count, every frame after the warm-up.
                if (sampler != null && frames == TraceFrom(options.Frames))
                {
                    Diagnostics.AllocationTrace.Start();
                    sampler.Clear();
                }
                // The picture is read before the buffers swap, and written after the frame is counted:
                // encoding a PNG is no part of drawing the frame.
                Image? shot = null;
                string? shotPath = null;
                var lastCapture = options.ScreenshotPath != null && frames >= Math.Max(1, options.Frames);
                if (lastCapture)
                {
                    shotPath = options.ScreenshotPath;
                    shot = Grab(options.ScreenshotCornerRadius);
                    quit = true;
                }
                else if (Raylib.IsKeyPressed(KeyboardKey.F12))
                {
                    shotPath = ScreenshotFileName();
                    shot = Grab();
                }
                else if (options.Frames > 0 && frames >= options.Frames)
                {
                    quit = true;
                }

                if (!quit)
                {
                    Rlgl.DrawRenderBatchActive();
                    GlNative.Flush();
                    Step();
                    // The next frame's shadow map goes to the rasteriser behind this frame: it is drawn while
                    // the swap waits, and the next frame's lit draws find it done.
                    renderer.DrawShadowsAhead();
                }

                // Presses are counted before the swap polls the window's events: the pointer's move to each
                // of them then waits in the window library's queue too, and the next frame's logic reads both.
                input.TakeButtonPresses();
                Raylib.EndDrawing();
                renderer.EndFrame();
                stats?.EndFrame(renderer.DrawCalls, renderer.Vertices);
                if (shot is { } image && !Save(image, shotPath!) && lastCapture)
                {
                    status = 1;
                }
            }
        }
        finally
        {
            // The trace counts the frames, not the quitting after them.
            var trace = Diagnostics.AllocationTrace.Active;
            if (sampler != null)
            {
                Diagnostics.AllocationTrace.Stop();
            }

            EngineLoop.Quit();
            Audio.AudioOutput.CloseWithin(TimeSpan.FromSeconds(3));
            renderer.Dispose();
            input.Dispose();
            Rlgl.SetRenderBatchActive(null);
            Rlgl.UnloadRenderBatch(*batch);
            NativeMemory.Free(batch);
            Raylib.CloseWindow();
            if (stats != null)
            {
                Console.WriteLine(stats.Summary());
            }
            if (sampler != null)
            {
                if (trace != null)
                {
                    Console.WriteLine(trace.Report(frames - TraceFrom(options.Frames)));
                }
                Console.WriteLine(sampler.Report());
                sampler.Dispose();
            }
        }

        return status;
    }

    private static int TraceFrom(int frames) => frames > Diagnostics.FrameStats.WARM_UP_FRAMES
        ? Diagnostics.FrameStats.WARM_UP_FRAMES + (frames - Diagnostics.FrameStats.WARM_UP_FRAMES) / 2
        : Diagnostics.FrameStats.WARM_UP_FRAMES;

    // Cameras that draw into textures go after the window's scene and before the UI that shows them.
    private static void RenderTextureCameras(GlRenderer renderer, DrawQueue queue)
    {
        var cameras = RenderWorld.TextureCameras;
        for (var i = 0; i < cameras.Count; i++)
        {
            var cam = cameras[i];
            if (cam.targetTexture is not { } target)
            {
                continue;
            }

            queue.Clear();
            RenderWorld.Collect(queue, cam, out var view, out var light);
            renderer.Render(queue, view, light, target.Width, target.Height, target);
        }
    }

    private static void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            Screen.Fullscreen = !Screen.Fullscreen;
        }
        if (Screen.Fullscreen != Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            // Borderless at the desktop's resolution: no video mode switch, quick to leave again.
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>The window's picture as drawn so far, with rounded corners when a radius is given.</summary>
    private static Image Grab(float cornerRadius = 0f)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        if (cornerRadius > 0f)
        {
            RoundCorners(ref image, cornerRadius);
        }
        return image;
    }

    /// <summary>Writes a grabbed picture as a PNG and lets it go; false (with a message) when it could not be written.</summary>
    private static bool Save(Image image, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            var ok = Raylib.ExportImage(image, path);
            if (!ok)
            {
                Console.Error.WriteLine("Halvora: could not write screenshot " + path);
            }

            return ok;
        }
        catch (IOException e)
        {
            Console.Error.WriteLine("Halvora: could not write screenshot " + path + ": " + e.Message);
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            Console.Error.WriteLine("Halvora: could not write screenshot " + path + ": " + e.Message);
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    // Alpha from the pixel's coverage of the rounded rectangle, sampled 4x4 so that the edge stays smooth.
    private static unsafe void RoundCorners(ref Image image, float radius)
    {
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var pixels = (byte*)image.Data;
        int w = image.Width, h = image.Height;
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var inside = 0;
                for (var sy = 0; sy < 4; sy++)
                {
                    for (var sx = 0; sx < 4; sx++)
                    {
                        var px = x + (sx + 0.5f) / 4f;
                        var py = y + (sy + 0.5f) / 4f;
                        var dx = Math.Max(0f, Math.Max(radius - px, px - (w - radius)));
                        var dy = Math.Max(0f, Math.Max(radius - py, py - (h - radius)));
                        inside += dx * dx + dy * dy <= radius * radius ? 1 : 0;
                    }
                }
                var a = &pixels[(y * w + x) * 4 + 3];
                *a = (byte)(*a * inside / 16);
            }
        }
    }

    private static string ScreenshotFileName()
    {
        var folder = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(folder))
        {
            folder = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        }

        var stamp = DateTime.Now.ToString("yyyy-MM-dd HH-mm-ss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(folder, "Halvora " + stamp + ".png");
    }

    // A packaged build carries the icon it drew of itself beside the executable; a development build has none.
    private static void SetWindowIcon()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "halvora.png");
        if (File.Exists(file))
        {
            var icon = Raylib.LoadImage(file);
            Raylib.ImageFormat(ref icon, PixelFormat.UncompressedR8G8B8A8);
            Raylib.SetWindowIcon(icon);
            Raylib.UnloadImage(icon);
        }
    }

    // GLFW knows common pads; a newer SDL-format mapping database beside the executable takes precedence.
    private static void LoadGamepadMappings()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "gamecontrollerdb.txt");
        if (File.Exists(file))
        {
            Raylib.SetGamepadMappings(File.ReadAllText(file));
        }
    }
}
