/*
 * Hosts the leaderboard service inside the test process, which lets a test supply the clock and
 * read the log directly. StartAsync builds the application, starts it and only then wraps it with
 * its address, a client and the log queue. The nested logger provider and its loggers all append
 * to that one queue, which is concurrent because requests log from several threads.
 */
using System.Collections.Concurrent;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Halvora.Services.Tests;

/// <summary>A real service on a loopback port the system chose, with a test clock and every log line kept.</summary>
public sealed class TestServer : IAsyncDisposable
{
    private readonly WebApplication _app;

    private TestServer(WebApplication app, Uri address, ConcurrentQueue<string> log)
    {
        _app = app;
        Address = address;
        Log = log;
        Client = new HttpClient { BaseAddress = address };
    }

    public Uri Address { get; }
    public HttpClient Client { get; }
    public ConcurrentQueue<string> Log { get; }

    public static async Task<TestServer> StartAsync(StoreKind store, ManualClock clock, params string[] settings)
    {
        var log = new ConcurrentQueue<string>();
        var args = new List<string>
        {
            "--urls", "http://127.0.0.1:0",
            "--Storage:Provider=" + store.Provider,
            "--Storage:ConnectionString=" + store.ConnectionString,
            "--Secrets:HashIterations=1000",
        };
        // Added after the defaults, so a test's value for the same key replaces the one above.
        args.AddRange(settings);
        var app = LeaderboardService.Build([.. args], builder =>
        {
            builder.Services.AddSingleton<TimeProvider>(clock);
            builder.Logging.ClearProviders();
            // The usual minimum is Information; Trace lets the more detailed entries through to
            // the queue as well.
            builder.Logging.SetMinimumLevel(LogLevel.Trace);
            builder.Logging.AddProvider(new ListLoggerProvider(log));
        });
        await LeaderboardService.StartAsync(app);
        // Port 0 becomes a real port only when the server binds, so the address is read after the
        // start.
        return new TestServer(app, LeaderboardService.ListeningAddress(app), log);
    }

    public async ValueTask DisposeAsync()
    {
        // The client goes first, closing its idle connections before the server is asked to stop.
        Client.Dispose();
        await _app.StopAsync();
        await _app.DisposeAsync();
    }

    private sealed class ListLoggerProvider(ConcurrentQueue<string> lines) : ILoggerProvider
    {
        public ILogger CreateLogger(string categoryName) => new ListLogger(lines, categoryName);

        public void Dispose()
        {
        }
    }

    private sealed class ListLogger(ConcurrentQueue<string> lines, string category) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => true;

        /// <summary>
        /// Category "Api" with the message "started" gives "Api: started " with a trailing space,
        /// since a null exception adds nothing; otherwise the exception's full text follows, so a
        /// search of the log covers it too.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
            => lines.Enqueue(category + ": " + formatter(state, exception) + " " + exception);
    }
}
