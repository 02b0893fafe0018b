using Halvora.Engine.Platform;
using Halvora.Engine.Storage;

namespace Halvora.Tests.storage;

/// <summary>
/// A fresh platform for one test: data folder and browser storage in a temp folder, a new platform store
/// installed, the facade over <see cref="DefaultPlayerPrefs"/> and a given device identifier.
/// </summary>
public sealed class PrefsFixture : IDisposable
{
    public const string DEVICE = "device-a";

    public PrefsFixture()
    {
        Folder = Path.Combine(Path.GetTempPath(), "halvora-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        PlatformSettings.DataFolder = Folder;
        PlatformSettings.BrowserStorageRoot = Path.Combine(Folder, "browser");
        Preferences.Install(new PreferenceStore(StorePath));
        PlayAs(DEVICE);
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
    }

    public string Folder { get; }

    public string StorePath => Path.Combine(Folder, PreferenceStore.FILE_NAME);

    public string BrowserFile => PlatformSettings.ResolveBrowserPath("idbfs/Halvora/data");

    /// <summary>Makes the platform report another device identifier, as on another machine.</summary>
    public static void PlayAs(string deviceIdentifier)
    {
        SystemServices.OverrideDeviceIdentifier(deviceIdentifier);
        PlayerPrefsSafe.ForgetSalt();
    }

    /// <summary>Ends the session: pending writes reach the disk and the next store reads them back, as on the next launch.</summary>
    public void Relaunch()
    {
        Preferences.Flush();
        Preferences.Install(new PreferenceStore(StorePath));
        PlayerPrefsSafe.ForgetSalt();
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
    }

    public void Dispose()
    {
        // Closed first: a store left open would write its pending changes at exit and make the folder again.
        Preferences.Close();
        SystemServices.OverrideDeviceIdentifier(null);
        PlayerPrefsSafe.ForgetSalt();
        Directory.Delete(Folder, recursive: true);
    }
}
