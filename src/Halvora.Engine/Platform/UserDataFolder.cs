namespace Halvora.Engine.Platform;

/// <summary>Finds the per-user folder where the game keeps its data.</summary>
public static class UserDataFolder
{
    /// <summary>The name of the game's own folder inside the user's data folder.</summary>
    public const string APP_FOLDER = "Halvora";

    /// <summary>
    /// The game's folder for this user: %LOCALAPPDATA%\Halvora on Windows (device-bound data must not
    /// roam), ~/Library/Application Support/Halvora on macOS, $XDG_DATA_HOME/Halvora elsewhere.
    /// </summary>
    public static string Resolve()
    {
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return Path.Combine(local.Length > 0 ? local : home, APP_FOLDER);
        }

        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", APP_FOLDER);
        }

        return FromXdg(Environment.GetEnvironmentVariable("XDG_DATA_HOME"), home);
    }

    /// <summary>
    /// $XDG_DATA_HOME/Halvora when the variable holds an absolute path; otherwise (unset, empty or
    /// relative, which the XDG base-directory rules say to ignore) <paramref name="home"/>/.local/share/Halvora.
    /// </summary>
    public static string FromXdg(string? xdgDataHome, string home)
    {
        var root = !string.IsNullOrEmpty(xdgDataHome) && Path.IsPathFullyQualified(xdgDataHome)
            ? xdgDataHome
            : Path.Combine(home, ".local", "share");
        return Path.Combine(root, APP_FOLDER);
    }
}
