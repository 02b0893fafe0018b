using System.Runtime.CompilerServices;
using Halvora.Content.Audio;
using Halvora.TestSupport;

namespace Halvora.Desktop.Tests;

/// <summary>
/// The game's sounds, synthesised once per test process into a temporary folder that is removed when the
/// process ends; every game run of the window tests starts with them in its own cache folder.
/// </summary>
internal static class SharedAudioCache
{
    private static readonly Lazy<string> _file = new(Build);

#pragma warning disable CA2255 // the test assembly's one set-up: every run of the launcher finds the sounds
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Install() => GameProcess.SharedCacheFiles = () => [_file.Value];

    private static string Build()
    {
        var folder = Directory.CreateTempSubdirectory("halvora-test-audio-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        };
        var file = Path.Combine(folder, "audio.bin");
        AudioCache.LoadOrBuild(file);
        return file;
    }
}
