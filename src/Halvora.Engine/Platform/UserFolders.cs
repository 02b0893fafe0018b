namespace Halvora.Engine.Platform;

/// <summary>
/// The user's folders for the game's files, following each platform's rules: on Linux the XDG base
/// directories (an unset, empty or relative variable falls back to the default); the usual folders on
/// Windows and macOS. Every folder ends in the application's name.
/// </summary>
public static class UserFolders
{
    public const string APPLICATION_NAME = "Halvora";

    /// <summary>Where saved data lives (the preference store); hosts and tests may move it, see <see cref="PlatformSettings.DataFolder"/>.</summary>
    public static string Data => PlatformSettings.DataFolder;

    /// <summary>The data folder the platform's rules give for this user, before any host moves it.</summary>
    public static string DefaultData => Path.Combine(DataBase(Environment.GetEnvironmentVariable), APPLICATION_NAME);

    /// <summary>
    /// %LOCALAPPDATA% on Windows (device-bound data must not roam), ~/Library/Application Support on
    /// macOS, $XDG_DATA_HOME (default ~/.local/share) elsewhere.
    /// </summary>
    public static string DataBase(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return local.Length > 0 ? local : Home(env);
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Home(env), "Library", "Application Support");
        }
        return Xdg(env, "XDG_DATA_HOME", Path.Combine(".local", "share"));
    }

    /// <summary>Where logs and other state worth keeping, but not backing up, live.</summary>
    public static string State => Path.Combine(StateBase(Environment.GetEnvironmentVariable), APPLICATION_NAME);

    /// <summary>Where files that can be made again (rendered audio) are kept to start faster.</summary>
    public static string Cache => Path.Combine(CacheBase(Environment.GetEnvironmentVariable), APPLICATION_NAME);

    public static string CacheBase(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "Cache");
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Home(env), "Library", "Caches");
        }
        return Xdg(env, "XDG_CACHE_HOME", ".cache");
    }

    /// <summary>Where screenshots go.</summary>
    public static string Pictures => Path.Combine(PicturesBase(), APPLICATION_NAME);

    public static string StateBase(Func<string, string?> env)
    {
        if (OperatingSystem.IsWindows())
        {
            return Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(Home(env), "Library", "Logs");
        }
        return Xdg(env, "XDG_STATE_HOME", Path.Combine(".local", "state"));
    }

    private static string PicturesBase()
    {
        string pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(pictures))
        {
            pictures = Path.Combine(Home(Environment.GetEnvironmentVariable), "Pictures");
        }
        return pictures;
    }

    /// <summary>An XDG variable's value when it is an absolute path, otherwise $HOME/<paramref name="fallback"/>.</summary>
    internal static string Xdg(Func<string, string?> env, string variable, string fallback)
    {
        string? value = env(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value))
        {
            return value;
        }
        return Path.Combine(Home(env), fallback);
    }

    private static string Home(Func<string, string?> env)
    {
        string? home = env("HOME");
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        }
        return string.IsNullOrEmpty(home) ? Path.GetTempPath() : home;
    }
}
