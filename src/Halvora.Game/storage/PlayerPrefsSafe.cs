using System.Buffers.Binary;
using System.Text;
using Halvora.Engine.Platform;

namespace Halvora;

/// <summary>
/// Integers and floats stored with a check record, so that a value edited outside the game or copied from
/// another device reads as missing. A key becomes two integer records of <see cref="CustomPlayerPrefs"/>:
/// the value XOR a per-device salt under <c>StringHash(key)</c>, and a hash of the plain value under
/// <c>StringHash("_" + key)</c>.
/// </summary>
public static class PlayerPrefsSafe
{
    // Used when the platform has no device identifier; any fixed 10 ASCII characters.
    private const string FALLBACK_DEVICE_ID = "HLV-NODEV0";
    private const string UNAVAILABLE_DEVICE_ID = "n/a";
    private const int INT_HASH_MULTIPLIER = 0x045d9f3b;

    /// <summary>The salt of one engine context.</summary>
    private sealed class State
    {
        internal int Salt;
    }

    private static State S => EngineContext.Current.Services.GetOrAdd<State>();

    public static void SetInt(string key, int value)
    {
        InitSalt();
        CustomPlayerPrefs.SetInt(StringHash(key), value ^ S.Salt);
        CustomPlayerPrefs.SetInt(StringHash("_" + key), IntHash(value));
        CustomPlayerPrefs.Save();
    }

    public static int GetInt(string key) => GetInt(key, 0);

    /// <summary>The stored value, or <paramref name="defaultValue"/> when it is missing or fails its check.</summary>
    public static int GetInt(string key, int defaultValue) => TryRead(key, out var value) ? value : defaultValue;

    /// <summary>Stores the float's bit pattern, so it reads back bit for bit.</summary>
    public static void SetFloat(string key, float value) => SetInt(key, BitConverter.SingleToInt32Bits(value));

    public static float GetFloat(string key) => GetFloat(key, 0f);

    public static float GetFloat(string key, float defaultValue) =>
        TryRead(key, out var bits) ? BitConverter.Int32BitsToSingle(bits) : defaultValue;

    /// <summary>True only when the value is there and passes its check.</summary>
    public static bool HasKey(string key) => TryRead(key, out _);

    public static void DeleteKey(string key)
    {
        InitSalt();
        CustomPlayerPrefs.DeleteKey(StringHash(key));
        CustomPlayerPrefs.DeleteKey(StringHash("_" + key));
        CustomPlayerPrefs.Save();
    }

    /// <summary>The record name for <paramref name="x"/>: its SHA-256 digest over UTF-8, 64 uppercase hexadecimal digits.</summary>
    public static string StringHash(string x)
    {
        ArgumentNullException.ThrowIfNull(x);
        return Convert.ToHexString(Digests.Sha256(Encoding.UTF8.GetBytes(x)));
    }

    /// <summary>Forgets the salt, so that the next call works it out from the device identifier again (tests play another device).</summary>
    internal static void ForgetSalt() => S.Salt = 0;

    private static bool TryRead(string key, out int value)
    {
        InitSalt();
        var main = StringHash(key);
        if (!CustomPlayerPrefs.HasKey(main))
        {
            value = 0;
            return false;
        }

        value = CustomPlayerPrefs.GetInt(main) ^ S.Salt;
        return CustomPlayerPrefs.GetInt(StringHash("_" + key)) == IntHash(value);
    }

    private static void InitSalt()
    {
        if (S.Salt != 0)
        {
            return;
        }

        var id = SystemServices.DeviceUniqueIdentifier;
        if (id == UNAVAILABLE_DEVICE_ID)
        {
            id = FALLBACK_DEVICE_ID;
        }

        var digest = Digests.Md5(Encoding.UTF8.GetBytes(id));
        S.Salt = BinaryPrimitives.ReadInt32LittleEndian(digest);
    }

    private static int IntHash(int x)
    {
        unchecked
        {
            x ^= x >> 16;
            x *= INT_HASH_MULTIPLIER;
            x ^= x >> 16;
            x *= INT_HASH_MULTIPLIER;
            x ^= x >> 16;
            return x;
        }
    }
}
