using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Halvora.Engine.Diagnostics;
using Raylib_cs;

namespace Halvora.Engine.Hosting;

/// <summary>
/// Sends raylib's warnings and errors to the game's log, and turns a window that cannot be opened into one
/// clear message and exit status 1. raylib carries on after the window system or the OpenGL context failed
/// and then crashes in native code, so the process has to end inside the report of that failure.
/// </summary>
internal static unsafe class RaylibLog
{
    /// <summary>The exit status when there is no display or no OpenGL 3.3.</summary>
    public const int NO_GRAPHICS_EXIT_CODE = 1;

    // Error codes of the window library that leave no window to draw in.
    private const int OUT_OF_MEMORY = 0x00010005;
    private const int API_UNAVAILABLE = 0x00010006;
    private const int VERSION_UNAVAILABLE = 0x00010007;
    private const int FORMAT_UNAVAILABLE = 0x00010009;
    private const int PLATFORM_UNAVAILABLE = 0x0001000E;

    private const string ERROR_PREFIX = "GLFW: Error: ";
    private const string DESCRIPTION = " Description: ";

    private static bool _openingWindow;

    public static void Install()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>While true, a window-system error ends the process (see the class summary).</summary>
    public static bool OpeningWindow
    {
        get => _openingWindow;
        set => _openingWindow = value;
    }

    /// <summary>The message for a window-system error that leaves no window, or null when the error is not fatal.</summary>
    internal static string? FatalMessage(string line)
    {
        if (!line.StartsWith(ERROR_PREFIX, StringComparison.Ordinal))
        {
            return null;
        }
        var rest = line[ERROR_PREFIX.Length..];
        var split = rest.IndexOf(DESCRIPTION, StringComparison.Ordinal);
        if (split < 0 || !int.TryParse(rest[..split], NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
        {
            return null;
        }
        var detail = rest[(split + DESCRIPTION.Length)..].Trim();
        return code switch
        {
            PLATFORM_UNAVAILABLE => $"Halvora could not start: no graphical display could be opened ({detail}).",
            API_UNAVAILABLE or VERSION_UNAVAILABLE or FORMAT_UNAVAILABLE =>
                $"Halvora could not start: it needs OpenGL 3.3, which this graphics driver does not offer ({detail}).",
            OUT_OF_MEMORY => $"Halvora could not start: out of memory while opening the window ({detail}).",
            _ => null,
        };
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnMessage(int level, sbyte* text, sbyte* args)
    {
        var line = Logging.GetLogMessage((nint)text, (nint)args);
        var fatal = _openingWindow ? FatalMessage(line) : null;
        if (fatal != null)
        {
            Log.Error(fatal);
            Environment.Exit(NO_GRAPHICS_EXIT_CODE);
        }
        Log.Write(level >= (int)TraceLogLevel.Error ? Log.ELevel.Error : Log.ELevel.Warning, "raylib: " + line);
    }
}
