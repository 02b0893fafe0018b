using System.Globalization;
using Halvora.Content.Demo;
using Halvora.Content.Scene;
using Halvora.Engine.Hosting;
using Halvora.Engine.Platform;

namespace Halvora.Desktop;

/// <summary>
/// Reads the command line and runs the window. "--screenshot PATH --frames N" renders N frames at a
/// fixed 1/60 s, saves the last one as a PNG and quits; "--scene check" shows the render check scene
/// (with "--emissive X" as its glow), "--scene ui" a sample panel of every UI control, "--scene
/// models[:view]" the model gallery, "--scene demo" the demo scene, otherwise the game; "--autoplay"
/// starts a run and steers it ("--crew N" sets the crew, "--pause" opens the menu after a moment, "--defeat" loses the run,
/// "--score N" gives each lost run N points (times its number) first, "--frame-times PATH" writes every frame's length at quit,
/// "--grant-ships N" buys the first N ship classes first; meant for captures with their own data folder).
/// Captures run without the sound device unless "--audio" is given. "--services URL" uses a hosted
/// leaderboard server instead of this computer's own.
/// </summary>
public static class DesktopApp
{
    public static int Run(string[] args)
    {
        var options = new WindowOptions();
        var scene = "game";
        var autoplay = false;
        var audio = false;
        var pause = false;
        var defeat = false;
        var crew = 0;
        var grantShips = 0;
        var score = 0;
        string? frameTimes = null;
        var emissive = 0f;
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
                case "--pause":
                    pause = true;
                    break;
                case "--defeat":
                    defeat = true;
                    break;
                case "--frame-times" when next != null:
                    frameTimes = next;
                    i++;
                    break;
                case "--score" when next != null && int.TryParse(next, NumberStyles.Integer, CultureInfo.InvariantCulture, out var sc) && sc >= 0:
                    score = sc;
                    i++;
                    break;
                case "--services" when next != null:
                    if (!GameServicesEndpoint.TryParse(next, out var services))
                    {
                        Console.Error.WriteLine("Halvora: --services needs an http or https address, not " + next);
                        return 2;
                    }
                    GameServicesEndpoint.Configured = services;
                    i++;
                    break;
                case "--emissive" when next != null && float.TryParse(next, NumberStyles.Float, CultureInfo.InvariantCulture, out var e):
                    emissive = e;
                    i++;
                    break;
                default:
                    Console.Error.WriteLine("Halvora: unknown or incomplete argument " + args[i]);
                    return 2;
            }
        }

        Action build = scene switch
        {
            "check" => () => RenderCheckScene.Build(emissive),
            "ui" => UISample.Build,
            _ when scene.StartsWith("models", StringComparison.Ordinal) => () => ModelGalleryScene.Build(scene.Length > 7 ? scene[7..] : ""),
            "demo" => DemoScene.Build,
            _ => () =>
            {
                if (grantShips > 0)
                {
                    // A capture aid: enough points to own the first ship classes.
                    CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
                    PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 10_000_000);
                }
                var built = GameScene.Build();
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
                if (autoplay)
                {
                    var pilot = new Engine.Scene.SceneObject("AutoPilot").AddComponent<AutoPilot>();
                    pilot.crew = crew;
                    pilot.openMenuAfterStart = pause;
                    pilot.defeatAfterStart = defeat;
                    pilot.awardScore = score;
                }
            },
        };
        // Without a hosted server the board is this computer's own, started when the game first asks.
        GameServicesEndpoint.StartEmbedded = EmbeddedServices.StartAsync;
        try
        {
            return WindowHost.Run(build, options);
        }
        finally
        {
            EmbeddedServices.Stop();
        }
    }
}
