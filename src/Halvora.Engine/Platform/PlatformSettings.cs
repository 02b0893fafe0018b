namespace Halvora.Engine.Platform;

/// <summary>
/// Where the platform keeps its files. Hosts and tests may point these elsewhere before the first use of
/// the preference store or the device identifier.
/// </summary>
public static class PlatformSettings
{
    /// <summary>The platform folders and facts of one engine context.</summary>
    internal sealed class State
    {
        internal string? DataFolder;
        internal string? BrowserStorageRoot;
        internal string? DeviceIdentifier;
        internal bool QuitRequested;
        internal Action<string>? BeforeReplace;
        internal Func<DateTime>? LocalTime;
        internal IAddressOpener? AddressOpener;
        internal Uri? GameServices;
        internal Func<CancellationToken, Task<Uri>>? StartGameServices;
    }

    internal static State S => Halvora.Engine.Hosting.EngineContext.Current.Platform;

    /// <summary>The game's per-user data folder (absolute); by default <see cref="UserFolders.DefaultData"/>.</summary>
    public static string DataFolder
    {
        get => S.DataFolder ??= UserFolders.DefaultData;
        set => S.DataFolder = Path.GetFullPath(value);
    }

    /// <summary>
    /// The folder that relative paths of the browser-backed file system (those starting with "idbfs/")
    /// are resolved against; by default <see cref="DataFolder"/>.
    /// </summary>
    public static string BrowserStorageRoot
    {
        get => S.BrowserStorageRoot ?? DataFolder;
        set => S.BrowserStorageRoot = Path.GetFullPath(value);
    }

    /// <summary>Resolves a browser storage path such as "idbfs/Halvora/data" to a file on this machine.</summary>
    public static string ResolveBrowserPath(string relativePath) => Path.GetFullPath(Path.Combine(BrowserStorageRoot, relativePath));
}
