namespace Halvora.TestSupport;

/// <summary>
/// Damaged copies of a saved preference file: damage its checksum catches, and edits made by hand and
/// signed again so that only reading the content finds them. The layout: an 8-byte magic, the format
/// version, the count, then per value a kind byte, the key with its 7-bit length prefix and the value;
/// a SHA-256 of all that at the end.
/// </summary>
public static class DamagedSaveFile
{
    /// <summary>Every kind of damage <see cref="Spoil"/> knows.</summary>
    public static readonly string[] Kinds =
    [
        "truncated",
        "zero length",
        "one bit flipped",
        "re-signed with a bad string length prefix",
        "re-signed with a string longer than the file",
        "re-signed with a count of two billion",
        "re-signed with an unknown value kind",
        "re-signed with invalid text",
        "of a newer format version",
    ];

    /// <summary>A copy of the good file <paramref name="good"/> with the damage named by <paramref name="damage"/>.</summary>
    public static byte[] Spoil(string damage, byte[] good)
    {
        const int header = 8 + 4 + 4; // magic, version, count
        var body = good[..^32];
        byte[] edited;
        switch (damage)
        {
            case "truncated":
                return good[..(good.Length / 2)];
            case "zero length":
                return [];
            case "one bit flipped":
                var flipped = (byte[])good.Clone();
                flipped[header + 3] ^= 0x01;
                return flipped;
            case "re-signed with a bad string length prefix":
                // The key's 7-bit length prefix never ends.
                edited = [.. body[..(header + 1)], 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, .. body[(header + 2)..]];
                break;
            case "re-signed with a string longer than the file":
                edited = [.. body[..(header + 1)], 0xFF, 0xFF, 0xFF, 0x7F, .. body[(header + 2)..]];
                break;
            case "re-signed with a count of two billion":
                edited = (byte[])body.Clone();
                BitConverter.GetBytes(2_000_000_000).CopyTo(edited, 12);
                break;
            case "re-signed with an unknown value kind":
                edited = (byte[])body.Clone();
                edited[header] = 9;
                break;
            case "re-signed with invalid text":
                edited = (byte[])body.Clone();
                edited[header + 2] = 0xC3; // a lead byte followed by no continuation
                break;
            case "of a newer format version":
                edited = (byte[])body.Clone();
                BitConverter.GetBytes(BitConverter.ToInt32(body, 8) + 1).CopyTo(edited, 8);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(damage));
        }
        return [.. edited, .. System.Security.Cryptography.SHA256.HashData(edited)];
    }
}
