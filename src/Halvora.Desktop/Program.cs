/*
 * Runs the process from start to exit code. A lone --version is answered before any log is opened;
 * otherwise the log and crash reporter are set up first, then the audio export or DesktopApp.Run
 * supplies the exit code, or CrashReporter.Report does if an exception escapes.
 */
using System.Runtime.InteropServices;
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Platform;

namespace Halvora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args is ["--version"])
        {
            Console.WriteLine("Halvora " + AppVersion.Text);
            return 0;
        }

        Log.OpenFile(Path.Combine(UserFolders.State, "halvora.log"));
        // The first line of every session says what ran; kept off the console so that a failed start prints one line there.
        Log.Write(Log.ELevel.Info, $"Halvora {AppVersion.Text} on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}", toConsole: false);
        CrashReporter.Install(UserFolders.State);
        try
        {
            if (args.Length == 2 && args[0] == "--export-audio")
            {
                return Content.Audio.AudioExport.Run(args[1], Console.Out);
            }

            return DesktopApp.Run(args);
        }
        catch (Exception e)
        {
            return CrashReporter.Report(e);
        }
        finally
        {
            // Reached after a normal return and after Report alike; the log stays open until the
            // session has ended.
            CrashReporter.EndSession();
            Log.CloseFile();
        }
    }
}
