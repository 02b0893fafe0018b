/*
 * Starts the built service through dotnet as a child process and hands back its address, so a test
 * can talk to it over HTTP and end it abruptly. StartAsync passes port 0, then watches standard
 * output for the line that names the real port; only then does it build the object, so Address is
 * set from the start. Kill may be called before Dispose, which calls it again and then releases
 * the process handle.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Halvora.Services.Tests;

/// <summary>The service as its own process (the build beside the tests), on a loopback port the system chose.</summary>
public sealed partial class ServiceProcess : IDisposable
{
    private readonly Process _process;

    private ServiceProcess(Process process, Uri address)
    {
        _process = process;
        Address = address;
    }

    public Uri Address { get; }

    public static async Task<ServiceProcess> StartAsync(StoreKind store, params string[] settings)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Halvora.Services.dll"));
        // The caller's settings come last because the command-line configuration lets a later
        // value for the same key win, so a test can override these defaults.
        foreach (var arg in (string[])["--urls", "http://127.0.0.1:0", "--Storage:Provider=" + store.Provider,
            "--Storage:ConnectionString=" + store.ConnectionString, "--Secrets:HashIterations=1000", .. settings])
        {
            start.ArgumentList.Add(arg);
        }
        var process = Process.Start(start)!;
        // Continuations run asynchronously so that the awaiting test does not resume on the thread
        // that delivers output lines.
        var listening = new TaskCompletionSource<Uri>(TaskCreationOptions.RunContinuationsAsynchronously);
        process.OutputDataReceived += (_, line) =>
        {
            if (line.Data != null && ListeningLine().Match(line.Data) is { Success: true } match)
            {
                listening.TrySetResult(new Uri(match.Groups[1].Value));
            }
        };
        // The text is dropped, but the pipe must still be read: a child that fills an unread pipe
        // blocks on its next write.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        // Whichever comes first decides: the address, an early exit, or 60 seconds. An early exit
        // therefore fails at once instead of using up the limit.
        var done = await Task.WhenAny(listening.Task, process.WaitForExitAsync(), Task.Delay(TimeSpan.FromSeconds(60)));
        if (done != listening.Task)
        {
            process.Kill(entireProcessTree: true);
            process.Dispose();
            throw new InvalidOperationException("the service did not start listening");
        }
        return new ServiceProcess(process, await listening.Task);
    }

    /// <summary>Ends the process at once, as a crash would (SIGKILL): nothing is flushed or closed.</summary>
    public void Kill()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    [GeneratedRegex(@"Now listening on: (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}
