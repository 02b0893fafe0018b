/*
 * Builds one settings record from configuration, filling in defaults where it has them and
 * throwing InvalidOperationException for a value it cannot accept. Read settles the storage
 * provider first, since that decides whether the connection string may be left out, and passes the
 * numbers through Positive. DefaultDatabasePath only works out where the SQLite file goes; it
 * creates no folder.
 */
using Microsoft.Extensions.Configuration;

namespace Halvora.Services;

/// <summary>The service's configuration keys, read once at start and checked; a bad value stops the start with its key named.</summary>
public sealed record ServiceSettings(
    string StorageProvider,
    string ConnectionString,
    long MaxScore,
    long MaxScorePerSecond,
    int SubmitsPerPlayerPerMinute,
    int RequestsPerAddressPerMinute,
    int TokenLifetimeSeconds,
    string? SigningKey,
    int SecretHashIterations)
{
    /// <summary>
    /// PBKDF2 rounds for new secrets. The secrets are 256 random bits, so the rounds guard a stolen table
    /// rather than weak passwords; stored with each hash, so changing the setting breaks no login.
    /// </summary>
    public const int DEFAULT_HASH_ITERATIONS = 100_000;

    public static ServiceSettings Read(IConfiguration configuration)
    {
        // Only a missing key means sqlite: a blank one becomes an empty string and is refused
        // below. Case and surrounding spaces do not matter.
        var provider = (configuration["Storage:Provider"] ?? "sqlite").Trim().ToLowerInvariant();
        if (provider is not ("sqlite" or "postgres"))
        {
            throw new InvalidOperationException("Storage:Provider must be sqlite or postgres, not " + provider);
        }
        var connection = configuration["Storage:ConnectionString"];
        if (string.IsNullOrWhiteSpace(connection))
        {
            if (provider == "postgres")
            {
                throw new InvalidOperationException("Storage:ConnectionString is needed for postgres");
            }
            connection = "Data Source=" + DefaultDatabasePath();
        }
        // The casts to int lose nothing, because the max passed to Positive fits an int each time.
        // The token lifetime is capped at 31 days, 2,678,400 seconds. A blank signing key becomes
        // null, so a reader of the record has one case to test.
        return new ServiceSettings(
            provider,
            connection,
            Positive(configuration, "Scores:Max", 10_000_000),
            Positive(configuration, "Scores:MaxPerSecond", 1000),
            (int)Positive(configuration, "RateLimits:SubmitsPerPlayerPerMinute", 6, int.MaxValue),
            (int)Positive(configuration, "RateLimits:RequestsPerAddressPerMinute", 600, int.MaxValue),
            (int)Positive(configuration, "Tokens:LifetimeSeconds", 3600, 31 * 24 * 3600),
            string.IsNullOrWhiteSpace(configuration["Tokens:SigningKey"]) ? null : configuration["Tokens:SigningKey"],
            (int)Positive(configuration, "Secrets:HashIterations", DEFAULT_HASH_ITERATIONS, 10_000_000));
    }

    /// <summary>$XDG_DATA_HOME/Halvora/services/leaderboard.db (an unset or relative XDG_DATA_HOME means ~/.local/share).</summary>
    public static string DefaultDatabasePath()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root;
        if (OperatingSystem.IsWindows())
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        else if (OperatingSystem.IsMacOS())
        {
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support");
        }
        else
        {
            // A relative path would make the file's place depend on the working directory, so it
            // counts as unset.
            root = !string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        return Path.Combine(root, "Halvora", "services", "leaderboard.db");
    }

    /// <summary>
    /// The fallback is returned without being checked against max, so a new call must pass one that
    /// is in range.
    /// </summary>
    private static long Positive(IConfiguration configuration, string key, long fallback, long max = long.MaxValue)
    {
        var text = configuration[key];
        if (string.IsNullOrWhiteSpace(text))
        {
            return fallback;
        }
        // NumberStyles.None allows digits alone, so -5, +5 and 1,000 are refused, as is a number
        // too large for a long.
        if (!long.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var value)
            || value < 1 || value > max)
        {
            throw new InvalidOperationException($"{key} must be a whole number from 1 to {max}, not {text}");
        }
        return value;
    }
}
