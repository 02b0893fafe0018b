using System.Diagnostics;

namespace Halvora.TestSupport;

/// <summary>
/// Keeps the sound server reachable for a game whose home folder is moved: the client finds the
/// server's socket and cookie through the home folder, so both are named to it directly.
/// </summary>
internal static class SoundServer
{
    public static void PassTo(ProcessStartInfo psi)
    {
        var home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            var socket = FindSocket(home);
            if (socket != null)
            {
                psi.Environment["PULSE_SERVER"] = "unix:" + socket;
            }
        }
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_COOKIE")))
        {
            var cookie = Path.Combine(home, ".config", "pulse", "cookie");
            if (File.Exists(cookie))
            {
                psi.Environment["PULSE_COOKIE"] = cookie;
            }
        }
    }

    private static string? FindSocket(string home)
    {
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "pulse", "native")))
        {
            return Path.Combine(runtime, "pulse", "native");
        }
        var config = Path.Combine(home, ".config", "pulse");
        if (Directory.Exists(config))
        {
            foreach (var dir in Directory.EnumerateDirectories(config, "*-runtime"))
            {
                var socket = Path.Combine(dir, "native");
                if (File.Exists(socket))
                {
                    return socket;
                }
            }
        }
        return null;
    }
}
