using Halvora.Engine.Diagnostics;
using Halvora.Engine.Platform;
using Halvora.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Halvora.Desktop;

/// <summary>
/// This computer's own game-services server: the same service a host runs, started inside the game on a
/// loopback port the system picks, on SQLite in the user's data folder. Started on first use, off the
/// main thread; stopped when the game closes.
/// </summary>
internal static class EmbeddedServices
{
    private static readonly Lock _gate = new();
    private static Task<Uri>? _started;
    private static WebApplication? _app;

    public static string DatabasePath => Path.Combine(UserFolders.Data, "services", "leaderboard.db");

    public static Task<Uri> StartAsync(CancellationToken cancellation)
    {
        lock (_gate)
        {
            if (_started == null || _started.IsFaulted)
            {
                _started = Task.Run(StartOnceAsync, CancellationToken.None);
            }
            return _started.WaitAsync(cancellation);
        }
    }

    private static async Task<Uri> StartOnceAsync()
    {
        var app = LeaderboardService.Build(
            ["--urls", "http://127.0.0.1:0", "--Storage:Provider=sqlite", "--Storage:ConnectionString=Data Source=" + DatabasePath],
            builder =>
            {
                builder.Logging.ClearProviders();
                builder.Logging.AddProvider(new EngineLogProvider());
                // The game owns the process: a termination signal quits the game, which stops this server
                // on its way out, instead of stopping only the server and leaving the game running.
                builder.Services.AddSingleton<IHostLifetime, GameOwnedLifetime>();
            });
        try
        {
            await LeaderboardService.StartAsync(app);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }
        lock (_gate)
        {
            _app = app;
        }
        var address = LeaderboardService.ListeningAddress(app);
        Log.Info("Leaderboard: this computer's server listens on " + address);
        return address;
    }

    /// <summary>Stops the server, waiting at most two seconds for requests under way.</summary>
    public static void Stop()
    {
        WebApplication? app;
        lock (_gate)
        {
            app = _app;
            _app = null;
        }
        if (app == null)
        {
            return;
        }
        // The window is closed by now: waiting here holds up no frame, only the exit, and at most three
        // seconds. Every acknowledged score is on disk already; stopping only closes the file cleanly.
        var stopped = new ManualResetEventSlim();
        _ = StopAndSignalAsync(app, stopped);
        if (!stopped.Wait(TimeSpan.FromSeconds(3)))
        {
            Log.Warning("Leaderboard: this computer's server did not stop within three seconds");
        }
    }

    private static async Task StopAndSignalAsync(WebApplication app, ManualResetEventSlim stopped)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await app.StopAsync(timeout.Token);
            await app.DisposeAsync();
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException)
        {
            Log.Warning("Leaderboard: this computer's server did not stop cleanly: " + e.Message);
        }
        finally
        {
            stopped.Set();
        }
    }

    /// <summary>A host lifetime that listens to no signal: the server starts and stops when the game says.</summary>
    private sealed class GameOwnedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }

    /// <summary>The server's warnings and errors go to the game's log.</summary>
    private sealed class EngineLogProvider : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new EngineLogger(categoryName);

        public void Dispose()
        {
        }
    }

    private sealed class EngineLogger(string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Warning;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }
            var message = "services: " + category + ": " + formatter(state, exception) + (exception != null ? " (" + exception.GetType().Name + ")" : "");
            if (logLevel >= LogLevel.Error)
            {
                Engine.Diagnostics.Log.Error(message);
            }
            else
            {
                Engine.Diagnostics.Log.Warning(message);
            }
        }
    }
}
