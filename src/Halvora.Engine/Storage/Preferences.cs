using Halvora.Engine.Platform;

namespace Halvora.Engine.Storage;

/// <summary>
/// The platform's own preference store: one <see cref="PreferenceStore"/> in
/// <see cref="PlatformSettings.DataFolder"/>, opened on first use. Writes become durable by themselves:
/// the engine loop calls <see cref="Flush"/> at the end of each frame, and the store is flushed again
/// when the process exits.
/// </summary>
public static class Preferences
{
    /// <summary>The preference store of one engine context.</summary>
    internal sealed class State
    {
        internal PreferenceStore? Store;
    }

    // Stores of every context still open, flushed when the process exits.
    private static readonly HashSet<PreferenceStore> _open = [];
    private static bool _exitHooked;

    private static State S => Halvora.Engine.Hosting.EngineContext.Current.Preferences;

    /// <summary>The store in use; opened from the data folder on first access.</summary>
    public static PreferenceStore Store
    {
        get
        {
            if (S.Store is null)
            {
                Install(new PreferenceStore(Path.Combine(PlatformSettings.DataFolder, PreferenceStore.FILE_NAME)));
            }

            return S.Store!;
        }
    }

    /// <summary>Replaces the store in use (for hosts and tests); pending changes of the old one are flushed first.</summary>
    public static void Install(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        Close();
        S.Store = store;
        lock (_open)
        {
            _open.Add(store);
            if (!_exitHooked)
            {
                _exitHooked = true;
                AppDomain.CurrentDomain.ProcessExit += (_, _) => SaveOpen();
            }
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key) => Store.GetInt(key);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key) => Store.GetFloat(key);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key) => Store.GetString(key);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Writes pending changes now; false when they could not be written (reported).</summary>
    public static bool Save() => Store.Save();

    /// <summary>Flushes and forgets the store in use, so that the next access opens it afresh from the data folder.</summary>
    public static void Close()
    {
        if (S.Store is { } store)
        {
            store.Flush();
            lock (_open)
            {
                _open.Remove(store);
            }
        }
        S.Store = null;
    }

    // At exit a write that failed earlier is tried again, as at quit.
    private static void SaveOpen()
    {
        lock (_open)
        {
            foreach (var store in _open)
            {
                store.Save();
            }
        }
    }

    /// <summary>End-of-frame hook: writes pending changes, if any, without reopening a store that was never used.</summary>
    public static void Flush() => S.Store?.Flush();

    /// <summary>Quit hook: like <see cref="Flush"/>, but also tries again a write that failed earlier (the disk may have room again).</summary>
    public static void SaveAtQuit() => S.Store?.Save();
}
