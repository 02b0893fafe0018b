using System.Diagnostics;

namespace Halvora.TestSupport;

/// <summary>Runs xdotool on the test's display: real X input events, as a player's mouse and keyboard make them.</summary>
public static class Xdo
{
    /// <summary>Runs xdotool with <paramref name="args"/> and returns its output; fails when it is missing or reports an error.</summary>
    public static string Run(params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        Process process;
        try
        {
            process = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("xdotool is needed for window tests (bash .ci/run installs it)", e);
        }
        using (process)
        {
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(30_000))
            {
                process.Kill();
                throw new TimeoutException("xdotool " + string.Join(' ', args) + " hung");
            }
            // "search" exits with 1 when nothing matches; that is an answer, not a failure.
            if (process.ExitCode != 0 && args.Length > 0 && args[0] != "search")
            {
                throw new InvalidOperationException("xdotool " + string.Join(' ', args) + " failed: " + error.Result);
            }
            return output.Result;
        }
    }
}
