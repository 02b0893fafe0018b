using System.Globalization;
using Halvora.Content.Demo;
using Halvora.Content.Scene;
using Halvora.Core;
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Platform;
using Halvora.Engine.Rendering;
using Halvora.Engine.Storage;
using Halvora.Weapons;

namespace Halvora.Desktop;

/// <summary>
/// Reads the command line and runs the window. "--screenshot PATH --frames N" renders N frames at a
/// fixed 1/60 s, saves the last one as a PNG and quits; "--scene check" shows the render check scene
/// (with "--emissive X" as its glow), "--scene ui" a sample panel of every UI control, "--scene labels" text in the scene, "--scene
/// models[:view]" the model gallery, "--scene demo" the demo scene, otherwise the game; "--autoplay"
/// starts a run and steers it ("--crew N" sets the crew, "--pause" opens the menu after a moment, "--defeat" loses every run,
/// "--score N" gives the n-th lost run n times N points first, "--frame-times PATH" writes every frame's length at quit,
/// "--grant-ships N" buys the first N ship classes first, "--targets" sends practice drones at the fleet, "--boosts" raises
/// the shields and then the damage boost, "--busy" makes the run busy (<see cref="BusyRun"/>), "--warm-up SECONDS" plays that
/// long without drawing before the first frame, "--quality N" picks a quality level, "--frame-stats" prints frame
/// times, draws and memory at the end, "--alloc-trace" also what allocated, by hook and by thread). Captures run without the sound device unless "--audio" is given. Every capture
/// aid runs on a throwaway data folder of its own, removed at exit: what it plays, buys or earns never reaches the
/// player's saved data (the leaderboard's too). "--services URL" uses a hosted leaderboard server instead of this
/// computer's own. "--size WxH" opens the window at that size (not a capture aid: the player's own data is
/// used). "--render-icon PATH" saves the game's 256x256 icon as a PNG; "--crash-test [main]" fails on purpose (see
/// <see cref="CrashTest"/>).
/// </summary>
public static class DesktopApp
{
    public static int Run(string[] args)
    {
        // The window's engine context: everything below (the data folder included) goes into it.
        using var context = new EngineContext();
        context.MakeCurrent();
        var options = new WindowOptions();
        var scene = "game";
        var autoplay = false;
        var audio = false;
        var pause = false;
        var defeat = false;
        var targets = false;
        var boosts = false;
        var busy = false;
        var crew = 0;
        var grantShips = 0;
        var quality = -1;
        var score = 0;
        string? frameTimes = null;
        Uri? hostedServices = null;
        var emissive = 0f;
        string? crashTest = null;
        for (var i = 0; i < args.Length; i++)
        {
            var next = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--screenshot" when next != null:
                    options.ScreenshotPath = next;
                    options.FixedDeltaTime = 1f / 60f;
                    options.Audio = audio;
                    i++;
                    break;
                case "--audio":
                    audio = true;
                    options.Audio = true;
                    break;
                case "--frames" when next != null && int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0:
                    options.Frames = n;
                    i++;
                    break;
                case "--scene" when next != null:
                    scene = next;
                    i++;
                    break;
                case "--autoplay":
                    autoplay = true;
                    break;
                case "--crew" when next != null && int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out var c):
                    crew = c;
                    i++;
                    break;
                case "--grant-ships" when next != null && int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out var g):
                    grantShips = g;
                    i++;
                    break;
                case "--quality" when next != null && int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out var q) && q >= 0 && q < QualitySettings.LevelCount:
                    quality = q;
                    i++;
                    break;
                case "--frame-stats":
                    options.FrameStats = true;
                    break;
                case "--alloc-trace":
                    options.FrameStats = true;
                    options.AllocationTrace = true;
                    break;
                case "--pause":
                    pause = true;
                    break;
                case "--defeat":
                    defeat = true;
                    break;
                case "--score" when next != null && int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sc) && sc >= 0:
                    score = sc;
                    i++;
                    break;
                case "--frame-times" when next != null:
                    frameTimes = next;
                    i++;
                    break;
                case "--services" when next != null:
                    if (!GameServicesEndpoint.TryParse(next, out var services))
                    {
                        Console.Error.WriteLine("Halvora: --services needs an http or https address, not " + next);
                        return 2;
                    }
                    hostedServices = services;
                    i++;
                    break;
                case "--targets":
                    targets = true;
                    break;
                case "--boosts":
                    boosts = true;
                    break;
                case "--busy":
                    busy = true;
                    break;
                case "--warm-up" when next != null && float.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) && w is >= 0f and <= 3600f:
                    options.WarmUpSeconds = w;
                    i++;
                    break;
                case "--size" when next != null && TryParseSize(next, out var width, out var height):
                    options.Width = width;
                    options.Height = height;
                    i++;
                    break;
                case "--emissive" when next != null && float.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out var e):
                    emissive = e;
                    i++;
                    break;
                case "--render-icon" when next != null:
                    return AppIcon.Render(next);
                case "--crash-test":
                    crashTest = next == "main" ? "main" : "thread";
                    i += next == "main" ? 1 : 0;
                    break;
                default:
                    Console.Error.WriteLine("Halvora: unknown or incomplete argument " + args[i]);
                    return 2;
            }
        }

        var capture = options.ScreenshotPath != null || options.Frames > 0 || autoplay || crew != 0 || grantShips > 0
            || pause || defeat || targets || boosts || busy || options.WarmUpSeconds > 0f || scene != "game" || crashTest != null;
        string? scratch = null;
        if (capture)
        {
            scratch = Directory.CreateTempSubdirectory("halvora-capture-").FullName;
            PlatformSettings.DataFolder = scratch;
            Log.Info("A capture run keeps its data in " + scratch + ", removed at exit.");
        }

        Action build = scene switch
        {
            "check" => () => RenderCheckScene.Build(emissive),
            "ui" => UISample.Build,
            "labels" => LabelScene.Build,
            _ when scene.StartsWith("models", StringComparison.Ordinal) => () => ModelGalleryScene.Build(scene.Length > 7 ? scene[7..] : ""),
            "demo" => DemoScene.Build,
            _ => () =>
            {
                // Without a hosted server the board is this computer's own, started when the game first asks.
                GameServicesEndpoint.Configured = hostedServices;
                GameServicesEndpoint.StartEmbedded = EmbeddedServices.StartAsync;
                if (quality >= 0)
                {
                    // As if picked in the settings: anti-aliasing and shadows follow the level.
                    Settings.GraphicsQuality = quality;
                    Settings.ApplyGraphics(readGraphics: true);
                }
                if (grantShips > 0)
                {
                    // Enough points to own the first ship classes, in the capture's own data folder.
                    CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
                    PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 10_000_000);
                }
                var built = GameScene.Build();
                if (busy)
                {
                    BusyRun.Apply(built);
                }
                foreach (var card in built.Cards.Ships.Cards.Take(grantShips))
                {
                    if (!card.IsPurchased())
                    {
                        card.Purchase();
                    }
                }
                if (frameTimes != null)
                {
                    new Engine.Scene.SceneObject("FrameTimes").AddComponent<FrameTimeRecorder>().path = frameTimes;
                }
                if (crashTest == "main")
                {
                    CrashTest.ThrowNow();
                }
                else if (crashTest != null)
                {
                    new Engine.Scene.SceneObject("CrashTest").AddComponent<CrashTest>();
                }
                if (autoplay)
                {
                    var pilot = new Engine.Scene.SceneObject("AutoPilot").AddComponent<AutoPilot>();
                    pilot.crew = crew;
                    pilot.openMenuAfterStart = pause;
                    pilot.defeatAfterStart = defeat;
                    pilot.awardScore = score;
                }
                if (targets || boosts)
                {
                    var range = new Engine.Scene.SceneObject("TargetRange").AddComponent<TargetRange>();
                    range.drone = built.Weapons.TargetDrone;
                    range.boosts = boosts;
                    range.spawnDrones = targets;
                }
            },
        };
        try
        {
            return WindowHost.Run(build, options);
        }
        finally
        {
            EmbeddedServices.Stop();
            if (scratch != null)
            {
                context.Dispose();
                DeleteScratch(scratch);
            }
        }
    }

    private static void DeleteScratch(string folder)
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException e)
        {
            Log.Warning("Could not remove the capture's data folder " + folder + ": " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning("Could not remove the capture's data folder " + folder + ": " + e.Message);
        }
    }

    /// <summary>"WxH" in pixels, each 320 to 8192.</summary>
    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Split('x');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= 320 and <= 8192 && height is >= 180 and <= 8192;
    }
}
