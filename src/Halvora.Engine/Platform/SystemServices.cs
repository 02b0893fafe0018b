namespace Halvora.Engine.Platform;

/// <summary>Facts about the machine and the application that the game may ask for.</summary>
public static class SystemServices
{
    /// <summary>The application's identifier on the app stores.</summary>
    public const string APPLICATION_IDENTIFIER = "com.halvora.game";


    /// <summary>
    /// A stable identifier of this machine, the same on every launch: 32 lowercase hexadecimal digits, or
    /// "n/a" when none can be had. Derived, never a raw hardware serial.
    /// </summary>
    public static string DeviceUniqueIdentifier =>
        PlatformSettings.S.DeviceIdentifier ??= DeviceIdentifier.Resolve(DeviceIdentifier.MachineIdFiles, PlatformSettings.DataFolder);

    /// <summary>The application's identifier, as the app stores know it.</summary>
    public static string ApplicationIdentifier => APPLICATION_IDENTIFIER;

    /// <summary>Makes the platform report <paramref name="identifier"/> as this machine's (null: work it out again). For hosts and tests that play another device.</summary>
    public static void OverrideDeviceIdentifier(string? identifier) => PlatformSettings.S.DeviceIdentifier = identifier;
}
