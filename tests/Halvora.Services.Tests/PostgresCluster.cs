using System.Diagnostics;
using Npgsql;

namespace Halvora.Services.Tests;

/// <summary>
/// A throwaway PostgreSQL cluster for the test run: initdb in a temporary folder, listening only on a unix
/// socket in that folder, stopped and removed at the end. Under root (as CI runs) the server runs as
/// "nobody", since PostgreSQL refuses root. HALVORA_TEST_POSTGRES (a connection string) uses a running
/// server instead. Each cluster's folder names the test process that made it; a cluster whose process
/// is gone (killed before it could stop its server) is stopped and removed when the next one starts.
/// </summary>
public sealed class PostgresCluster
{
    private const string USER = "halvora";
    private const string PREFIX = "halvora-pg-";
    private const string OWNER_FILE = "owner";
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
        await RemoveStaleAsync(Path.GetTempPath(), _bin);
        _folder = Path.Combine(Path.GetTempPath(), PREFIX + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(_folder);
        await File.WriteAllTextAsync(Path.Combine(_folder, OWNER_FILE), OwnerOf(Process.GetCurrentProcess()));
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

    /// <summary>The process id with its start time, so a later process that got the same id is not taken for it.</summary>
    internal static string OwnerOf(Process process)
        => process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + process.StartTime.ToUniversalTime().Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Stops and removes the clusters in <paramref name="root"/> whose owner process has ended. A folder
    /// without an owner file, or whose owner still runs (another test run at the same time), is left alone.
    /// </summary>
    internal static async Task RemoveStaleAsync(string root, string? bin)
    {
        foreach (var folder in Directory.GetDirectories(root, PREFIX + "*"))
        {
            var ownerFile = Path.Combine(folder, OWNER_FILE);
            if (!File.Exists(ownerFile) || IsAlive((await File.ReadAllTextAsync(ownerFile)).Trim()))
            {
                continue;
            }
            var data = Path.Combine(folder, "data");
            if (bin != null && File.Exists(Path.Combine(data, "postmaster.pid")))
            {
                try
                {
                    await RunAsServerUserAsync(Path.Combine(bin, "pg_ctl"), "-D", data, "-m", "immediate", "-w", "stop");
                }
                catch (InvalidOperationException)
                {
                    // Not running any more (the machine restarted): only the files are left.
                }
            }
            Directory.Delete(folder, recursive: true);
        }
    }

    private static bool IsAlive(string owner)
    {
        var parts = owner.Split(' ');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var id))
        {
            return true; // not ours to judge
        }
        try
        {
            using var process = Process.GetProcessById(id);
            // The start time read back may differ by a tick or so; another process with the id started later.
            return long.TryParse(parts[1], out var started)
                && Math.Abs(process.StartTime.ToUniversalTime().Ticks - started) < TimeSpan.TicksPerSecond;
        }
        catch (ArgumentException)
        {
            return false; // no such process
        }
        catch (InvalidOperationException)
        {
            return false; // it has just exited
        }
    }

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
