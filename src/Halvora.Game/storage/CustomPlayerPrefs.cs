namespace Halvora;

/// <summary>The one way game code reaches persistent data: forwards every call to the installed backend.</summary>
public static class CustomPlayerPrefs
{
    /// <summary>The preference backend of one engine context.</summary>
    private sealed class State
    {
        internal ICustomPlayerPrefs? Prefs;
        internal long Version;
    }

    private static long _lastVersion;

    private static State S => EngineContext.Current.Services.GetOrAdd<State>();

    /// <summary>Installs the backend; called once, first thing at start-up.</summary>
    public static void Initialize(ICustomPlayerPrefs prefs)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        S.Prefs = prefs;
        Changed();
    }

    /// <summary>
    /// Changes with every write through this class (and differs between engine contexts), so that what
    /// is read from the store each frame can be kept until the store changes.
    /// </summary>
    public static long Version => S.Version;

    private static void Changed() => S.Version = Interlocked.Increment(ref _lastVersion);

    public static bool HasKey(string key) => Prefs.HasKey(key);

    public static int GetInt(string key) => Prefs.GetInt(key);

    public static void SetInt(string key, int value)
    {
        Prefs.SetInt(key, value);
        Changed();
    }

    public static float GetFloat(string key) => Prefs.GetFloat(key);

    public static void SetFloat(string key, float value)
    {
        Prefs.SetFloat(key, value);
        Changed();
    }

    public static string? GetString(string key) => Prefs.GetString(key);

    public static void SetString(string key, string value)
    {
        Prefs.SetString(key, value);
        Changed();
    }

    public static void DeleteKey(string key)
    {
        Prefs.DeleteKey(key);
        Changed();
    }

    public static void Save() => Prefs.Save();

    private static ICustomPlayerPrefs Prefs =>
        S.Prefs ?? throw new InvalidOperationException("No preference backend is installed; call CustomPlayerPrefs.Initialize first.");
}
