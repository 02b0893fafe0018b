using System.Diagnostics;
using Npgsql;

namespace Halvora.Services.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster for the test run: initdb in a temporary folder, listening only on a unix
/// socket in that folder, stopped and removed at the end. Under root (as CI runs) the server runs as
/// "nobody", since PostgreSQL refuses root. HALVORA_TEST_POSTGRES (a connection string) uses a running
/// server instead.
/// </summary>
public sealed class PostgresCluster
{
    private const string USER = "halvora";
    private string? _folder;
    private string? _bin;
    private int _databases;

    public string AdminConnectionString { get; private set; } = "";

    public async Task StartAsync()
    {
        var given = Environment.GetEnvironmentVariable("HALVORA_TEST_POSTGRES");
        if (!string.IsNullOrEmpty(given))
        {
            AdminConnectionString = given;
            return;
        }
        _bin = FindBin() ?? throw new InvalidOperationException(
            "PostgreSQL is not installed (no /usr/lib/postgresql/*/bin/initdb); install the postgresql package or set HALVORA_TEST_POSTGRES");
        _folder = Path.Combine(Path.GetTempPath(), "halvora-pg-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        var data = Path.Combine(_folder, "data");
        if (IsRoot)
        {
            await RunAsync("chown", "nobody:nogroup", _folder);
        }
        await RunAsServerUserAsync(Path.Combine(_bin, "initdb"), "-D", data, "-U", USER, "--auth=trust", "-E", "UTF8", "--no-sync");
        await RunAsServerUserAsync(Path.Combine(_bin, "pg_ctl"), "-D", data, "-l", Path.Combine(_folder, "log"), "-w", "-t", "60",
            "-o", $"-c listen_addresses='' -c unix_socket_directories='{_folder}' -c max_connections=300 -c fsync=on", "start");
        AdminConnectionString = $"Host={_folder};Username={USER};Database=postgres;Pooling=false";
    }

    /// <summary>A fresh, empty database on the cluster.</summary>
    public async Task<string> CreateDatabaseAsync()
    {
        var name = "t" + Interlocked.Increment(ref _databases) + "_" + Guid.NewGuid().ToString("N")[..8];
        await using (var connection = new NpgsqlConnection(AdminConnectionString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await command.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(AdminConnectionString) { Database = name, Pooling = true }.ToString();
    }

    public async Task StopAsync()
    {
        if (_folder == null || _bin == null)
        {
            return;
        }
        NpgsqlConnection.ClearAllPools();
        try
        {
            await RunAsServerUserAsync(Path.Combine(_bin, "pg_ctl"), "-D", Path.Combine(_folder, "data"), "-m", "immediate", "-w", "stop");
        }
        finally
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private static bool IsRoot => Environment.UserName == "root";

    private static string? FindBin()
    {
        if (!Directory.Exists("/usr/lib/postgresql"))
        {
            return null;
        }
        return Directory.GetDirectories("/usr/lib/postgresql")
            .Select(d => Path.Combine(d, "bin"))
            .Where(b => File.Exists(Path.Combine(b, "initdb")))
            .OrderByDescending(b => b, StringComparer.Ordinal)
            .FirstOrDefault();
    }

    private static Task RunAsServerUserAsync(string program, params string[] args)
        => IsRoot ? RunAsync("runuser", ["-u", "nobody", "--", program, .. args]) : RunAsync(program, args);

    private static async Task RunAsync(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromMinutes(2));
        await process.WaitForExitAsync(timeout.Token);
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed ({process.ExitCode}): {await output} {await error}");
        }
    }
}
