using System.Security.Cryptography;
using System.Text;

namespace Halvora.Engine.Platform;

/// <summary>
/// Works out a stable identifier for this machine that reveals nothing about it: a salted SHA-256 of the
/// operating system's machine id, or else a random id made once and kept in the data folder.
/// </summary>
internal static class DeviceIdentifier
{
    /// <summary>What the platform reports when no identifier can be had.</summary>
    public const string UNAVAILABLE = "n/a";

    /// <summary>The file in the data folder that keeps a generated identifier.</summary>
    public const string FILE_NAME = "device-id";

    private const string SALT = "Halvora device identifier v1:";
    private const int ID_BYTES = 16;

    public static readonly string[] MachineIdFiles = ["/etc/machine-id", "/var/lib/dbus/machine-id"];

    /// <summary>The identifier for this machine, or <see cref="UNAVAILABLE"/>.</summary>
    public static string Resolve(IReadOnlyList<string> machineIdFiles, string dataFolder)
    {
        var machineId = ReadMachineId(machineIdFiles);
        return machineId is not null ? FromMachineId(machineId) : ReadOrCreateStored(dataFolder);
    }

    /// <summary>32 lowercase hexadecimal digits derived from the machine id; the raw id never leaves this method.</summary>
    public static string FromMachineId(string machineId)
    {
        var digest = SHA256.HashData(Encoding.UTF8.GetBytes(SALT + machineId.Trim()));
        return Convert.ToHexStringLower(digest, 0, ID_BYTES);
    }

    private static string? ReadMachineId(IReadOnlyList<string> files)
    {
        foreach (var file in files)
        {
            try
            {
                if (File.Exists(file))
                {
                    var text = File.ReadAllText(file).Trim();
                    if (text.Length > 0)
                    {
                        return text;
                    }
                }
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
            }
        }

        return OperatingSystem.IsWindows() ? ReadWindowsMachineGuid() : null;
    }

    private static string? ReadWindowsMachineGuid()
    {
        if (!OperatingSystem.IsWindows())
        {
            return null;
        }

        try
        {
            using var key = Microsoft.Win32.Registry.LocalMachine.OpenSubKey(@"SOFTWARE\Microsoft\Cryptography");
            return key?.GetValue("MachineGuid") is string { Length: > 0 } guid ? guid : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            return null;
        }
    }

    private static string ReadOrCreateStored(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FILE_NAME);
        try
        {
            if (File.Exists(path))
            {
                var stored = File.ReadAllText(path).Trim();
                if (IsWellFormed(stored))
                {
                    return stored;
                }
            }

            var created = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(ID_BYTES));
            AtomicFile.Write(path, Encoding.ASCII.GetBytes(created));
            return created;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return UNAVAILABLE;
        }
    }

    private static bool IsWellFormed(string id)
    {
        if (id.Length != ID_BYTES * 2)
        {
            return false;
        }

        foreach (var c in id)
        {
            if (!char.IsAsciiHexDigitLower(c) && !char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
