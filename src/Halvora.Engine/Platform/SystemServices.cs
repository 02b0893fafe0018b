using System.Globalization;
using Halvora.Engine.Diagnostics;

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

    /// <summary>The local date and time now (a fixed or test-driven time where a host installed one).</summary>
    public static DateTime LocalNow => PlatformSettings.S.LocalTime?.Invoke() ?? DateTime.Now;

    /// <summary>Makes <see cref="LocalNow"/> read <paramref name="source"/> (null: the system's clock again).</summary>
    public static void OverrideLocalTime(Func<DateTime>? source) => PlatformSettings.S.LocalTime = source;

    /// <summary>Formats a date exactly as <paramref name="format"/> says, whatever the user's culture ("yyyy-MM-dd" gives 2026-03-07).</summary>
    public static string FormatDate(DateTime date, string format) => date.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>Reads a date written exactly in <paramref name="format"/>; false for anything else (no guessing, no culture).</summary>
    public static bool TryParseDateExact(string? text, string format, out DateTime date) =>
        DateTime.TryParseExact(text, format, CultureInfo.InvariantCulture, DateTimeStyles.None, out date);

    /// <summary>Where <see cref="OpenAddress"/> hands its addresses; the system's browser unless a host installed another.</summary>
    public static IAddressOpener AddressOpener
    {
        get => PlatformSettings.S.AddressOpener ??= new BrowserOpener();
        set => PlatformSettings.S.AddressOpener = value;
    }

    /// <summary>
    /// Opens a web address in the system's browser. Only absolute http and https addresses are opened;
    /// anything else is refused and logged. False when refused or when it could not be handed over.
    /// </summary>
    public static bool OpenAddress(string? address)
    {
        if (!IsWebAddress(address, out var uri))
        {
            Log.Warning("Refused to open an address that is not an http or https one: " + (address ?? "(none)"));
            return false;
        }
        return AddressOpener.Open(uri);
    }

    /// <summary>An absolute http or https address with a host and no control characters.</summary>
    public static bool IsWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl))
        {
            return false;
        }
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)
            || (parsed.Scheme != Uri.UriSchemeHttps && parsed.Scheme != Uri.UriSchemeHttp)
            || string.IsNullOrEmpty(parsed.Host))
        {
            return false;
        }
        uri = parsed;
        return true;
    }
}
