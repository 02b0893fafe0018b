using Halvora.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;

namespace Halvora.Content.Tests.Leaderboard;

/// <summary>The real game-services server on loopback, on SQLite in a folder of the test's; it can be stopped and started again on the same port.</summary>
public sealed class LoopbackServices : IAsyncDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvora-services-").FullName;
    private WebApplication? _app;

    public Uri Address { get; private set; } = null!;

    public string DatabasePath => Path.Combine(_folder, "leaderboard.db");

    public bool IsRunning => _app != null;

    /// <summary>Starts the server: on a port the system picks the first time, on the same port later.</summary>
    public async Task StartAsync(int port = 0)
    {
        var app = LeaderboardService.Build(
            ["--urls", $"http://127.0.0.1:{port}", "--Storage:ConnectionString=Data Source=" + DatabasePath, "--Secrets:HashIterations=1000"],
            builder => builder.Logging.ClearProviders());
        await LeaderboardService.StartAsync(app);
        _app = app;
        Address = new Uri(LeaderboardService.ListeningAddress(app), "/");
    }

    public async Task StopAsync()
    {
        if (_app != null)
        {
            await _app.StopAsync();
            await _app.DisposeAsync();
            _app = null;
        }
    }

    /// <summary>A port nothing listens on now (the system's pick), for a server that starts later.</summary>
    public static int FreePort()
    {
        using var listener = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        listener.Start();
        return ((System.Net.IPEndPoint)listener.LocalEndpoint).Port;
    }

    /// <summary>How many submits the server stored (one idempotency key each).</summary>
    public long StoredSubmits()
    {
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + DatabasePath + ";Mode=ReadOnly;Pooling=false");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM idempotency";
        return (long)command.ExecuteScalar()!;
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }
}
