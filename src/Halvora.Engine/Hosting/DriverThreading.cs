using System.Runtime.InteropServices;

namespace Halvora.Engine.Hosting;

/// <summary>
/// Asks Mesa's OpenGL drivers to run the GL commands on a thread of their own (their per-program setting
/// "mesa_glthread", read when the context is made). On the software rasteriser the driver's work is most of
/// a frame; on its own thread it overlaps the game's logic and the renderer's processor work instead of
/// following them. Other drivers do not read it; a value already in the environment (the player's) stands.
/// </summary>
internal static partial class DriverThreading
{
    public const string VARIABLE = "mesa_glthread";
    public const string MESSAGES_VARIABLE = "MESA_DEBUG";

    /// <summary>Sets the variable for this process unless it is set already; call before the window opens.</summary>
    public static void Request()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }

        if (Environment.GetEnvironmentVariable(VARIABLE) != null)
        {
            return;
        }

        try
        {
            // The driver reads the C library's environment, which .NET's own copy does not reach. It says
            // on the console that a variable overrides its default unless told to be quiet; a player's own
            // setting of its messages stands.
            _ = SetEnv(VARIABLE, "true", 0);
            _ = SetEnv(MESSAGES_VARIABLE, "silent", 0);
        }
        catch (DllNotFoundException)
        {
        }
        catch (EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
