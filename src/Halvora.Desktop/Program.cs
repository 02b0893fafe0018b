using Halvora.Engine.Diagnostics;
using Halvora.Engine.Platform;

namespace Halvora.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.CatchUnhandledExceptions();
        Log.OpenFile(Path.Combine(UserFolders.State, "halvora.log"));
        try
        {
            if (args.Length == 2 && args[0] == "--export-audio")
            {
                return Content.Audio.AudioExport.Run(args[1], Console.Out);
            }

            return DesktopApp.Run(args);
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
