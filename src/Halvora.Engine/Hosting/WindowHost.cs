using System.Globalization;
using Halvora.Engine.Input;
using Halvora.Engine.Rendering;
using Halvora.Engine.Rendering.Backend;
using Raylib_cs;

namespace Halvora.Engine.Hosting;

/// <summary>
/// The desktop host: a resizable raylib window, driven by the real clock. F11 or Alt+Enter toggles
/// borderless fullscreen (<see cref="Screen.Fullscreen"/>), F12 saves a screenshot into the user's pictures folder, Escape is left to the
/// game. While the window is unfocused input reads as idle and the loop slows to 15 frames per second.
/// </summary>
internal static class WindowHost
{
    private const int UNFOCUSED_FPS = 15;
    private static bool _quitRequested;

    /// <summary>Frames per second over the last second of real time.</summary>
    public static float MeasuredFps => Timing.Clock.FrameRate;

    /// <summary>Asks the host to close the window after the current frame.</summary>
    public static void RequestQuit() => _quitRequested = true;

    /// <summary>Opens the window, lets <paramref name="buildScene"/> create the scene, runs the engine loop until the window closes; returns the exit code.</summary>
    public static int Run(Action buildScene, WindowOptions options)
    {
        // The window's engine state starts empty, whatever ran on this thread before.
        new EngineContext().MakeCurrent();
        if (options.DataFolder != null)
        {
            Platform.PlatformSettings.DataFolder = options.DataFolder;
        }
        // A fault in one component is logged and the game plays on.
        Scene.HookErrors.Rethrow = false;
        var flags = ConfigFlags.ResizableWindow;
        if (QualitySettings.TargetFrameRate < 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Halvora: could not open a window (is a display available?)");
            return 1;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        LoadGamepadMappings();
        var input = new DesktopInput();
        var queue = new DrawQueue();
        var renderer = new GlRenderer();
        var status = 0;
        var appliedFps = int.MinValue;
        var frames = 0;
        var sync = new DisplaySync();
        var quit = false;
        var stats = options.FrameStats ? new Diagnostics.FrameStats(Math.Max(options.Frames, 1) + 1) : null;
        try
        {
            Input.Input.Source = input;
            Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (options.Audio)
            {
                Audio.AudioOutput.Open(Audio.AudioMixer.Default);
            }
            buildScene();
            while (!quit && !_quitRequested && !Platform.Application.IsQuitRequested && !Raylib.WindowShouldClose())
            {
                var focused = Raylib.IsWindowFocused() || options.ScreenshotPath != null;
                Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                var fps = !focused ? UNFOCUSED_FPS : sync.Update(QualitySettings.TargetFrameRate);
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
                var dt = options.FixedDeltaTime > 0f ? options.FixedDeltaTime : Raylib.GetFrameTime();
                EngineLoop.RunFrame(dt);

                Raylib.BeginDrawing();
                queue.Clear();
                RenderWorld.Collect(queue, out var view, out var light);
                renderer.Render(queue, view, light, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
                UI.UIRenderer.DrawAll();
                frames++;
                if (options.ScreenshotPath != null && frames >= Math.Max(1, options.Frames))
                {
                    status = Capture(options.ScreenshotPath) ? 0 : 1;
                    quit = true;
                }
                else if (Raylib.IsKeyPressed(KeyboardKey.F12))
                {
                    Capture(ScreenshotFileName());
                }
                else if (options.Frames > 0 && frames >= options.Frames)
                {
                    quit = true;
                }

                Raylib.EndDrawing();
                stats?.EndFrame(renderer.DrawCalls, renderer.Vertices);
            }
        }
        finally
        {
            EngineLoop.Quit();
            Audio.AudioOutput.CloseWithin(TimeSpan.FromSeconds(3));
            renderer.Dispose();
            input.Dispose();
            Raylib.CloseWindow();
            if (stats != null)
            {
                Console.WriteLine(stats.Summary());
            }
        }

        return status;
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

    private static bool Capture(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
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
