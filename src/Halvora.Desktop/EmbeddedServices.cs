using Halvora.Engine.Diagnostics;
using Halvora.Engine.Platform;
using Halvora.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Halvora.Desktop;

/// <summary>
/// This computer's own game-services server: the same service a host runs, started inside the game on a
/// loopback port the system picks, on SQLite in the user's data folder. Started on first use, off the
/// main thread; stopped when nothing asked for it and no request ran through a whole
/// <see cref="IdleCheck"/> (a run asks for nothing until it ends), and started again, maybe on another port, at the next ask;
/// stopped when the game closes. A running server's timer allocates every second, so a game in play
/// keeps none running.
/// </summary>
internal static class EmbeddedServices
{
    /// <summary>How long the server must go unasked and unused before it stops; tests shorten it.</summary>
    internal static TimeSpan IdleCheck { get; set; } = TimeSpan.FromSeconds(5);

    private static readonly Lock _gate = new();
    private static Task<Uri>? _started;
    private static WebApplication? _app;
    // An idle stop under way: a start waits for it, so that two stores never hold the file at once.
    private static Task _stopping = Task.CompletedTask;
    // Asks and finished requests so far, and as counted at the last idle check.
    private static long _uses;
    private static long _usesChecked;
    private static int _inFlight;
    private static readonly System.Threading.Timer _idleCheck = new(_ => StopIfIdle(), null, Timeout.Infinite, Timeout.Infinite);

    public static string DatabasePath => Path.Combine(UserFolders.Data, "services", "leaderboard.db");

    /// <summary>True while the server runs (tests and the log read it).</summary>
    public static bool Running
    {
        get
        {
            lock (_gate)
            {
                return _app != null;
            }
        }
    }

    /// <summary>The server's address, starting it first when it is not running; every ask counts as use.</summary>
    public static Task<Uri> StartAsync(CancellationToken cancellation)
    {
        lock (_gate)
        {
            Interlocked.Increment(ref _uses);
            if (_started == null || _started.IsFaulted)
            {
                var stopping = _stopping;
                _started = Task.Run(async () =>
                {
                    await stopping;
                    return await StartOnceAsync();
                }, CancellationToken.None);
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
                builder.Services.AddSingleton<IStartupFilter, CountRequests>();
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
            _usesChecked = Interlocked.Increment(ref _uses);
            _idleCheck.Change(IdleCheck, Timeout.InfiniteTimeSpan);
        }
        var address = LeaderboardService.ListeningAddress(app);
        Log.Info("Leaderboard: this computer's server listens on " + address);
        return address;
    }

    // Checks again later while the server was used since the last check or a request runs.
    private static void StopIfIdle()
    {
        lock (_gate)
        {
            if (_app is not { } app)
            {
                return;
            }
            var uses = Interlocked.Read(ref _uses);
            if (Volatile.Read(ref _inFlight) > 0 || uses != _usesChecked)
            {
                _usesChecked = uses;
                _idleCheck.Change(IdleCheck, Timeout.InfiniteTimeSpan);
                return;
            }
            _app = null;
            _started = null;
            _stopping = StopAppAsync(app);
        }
        Log.Info("Leaderboard: this computer's server stopped while nothing asked for it");
    }

    /// <summary>Stops the server, waiting at most two seconds for requests under way.</summary>
    public static void Stop()
    {
        WebApplication? app;
        Task stopping;
        lock (_gate)
        {
            app = _app;
            _app = null;
            _started = null;
            stopping = _stopping;
            _idleCheck.Change(Timeout.Infinite, Timeout.Infinite);
        }
        // The window is closed by now: waiting here holds up no frame, only the exit, and at most three
        // seconds. Every acknowledged score is on disk already; stopping only closes the file cleanly.
        var all = app == null ? stopping : Task.WhenAll(stopping, StopAppAsync(app));
        var stopped = new ManualResetEventSlim(all.IsCompleted);
        _ = all.ContinueWith(_ => stopped.Set(), TaskScheduler.Default);
        if (!stopped.Wait(TimeSpan.FromSeconds(3)))
        {
            Log.Warning("Leaderboard: this computer's server did not stop within three seconds");
        }
    }

    private static async Task StopAppAsync(WebApplication app)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(2));
            await app.StopAsync(timeout.Token);
            await app.DisposeAsync();
        }
        catch (Exception e)
        {
            // Never a fault that a later start waits on: the next start opens the file anew.
            Log.Warning("Leaderboard: this computer's server did not stop cleanly: " + e.Message);
        }
    }

    /// <summary>Counts the requests under way, so that an idle stop never cuts one short.</summary>
    private sealed class CountRequests : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use(async (context, rest) =>
            {
                Interlocked.Increment(ref _inFlight);
                try
                {
                    await rest(context);
                }
                finally
                {
                    Interlocked.Increment(ref _uses);
                    Interlocked.Decrement(ref _inFlight);
                }
            });
            next(app);
        };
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
