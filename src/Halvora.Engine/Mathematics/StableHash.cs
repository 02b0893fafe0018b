using System.Text;

namespace Halvora.Engine.Mathematics;

/// <summary>
/// A 32-bit hash of text that never changes between launches, machines or .NET versions (unlike
/// <see cref="string.GetHashCode()"/>): FNV-1a over the text's UTF-8 bytes.
/// </summary>
public static class StableHash
{
    private const uint OFFSET_BASIS = 2166136261;
    private const uint PRIME = 16777619;

    /// <summary>The FNV-1a hash of the UTF-8 bytes of <paramref name="text"/>, as a signed integer.</summary>
    public static int Of(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var hash = OFFSET_BASIS;
        Span<byte> buffer = stackalloc byte[4];
        var chars = text.AsSpan();
        while (!chars.IsEmpty)
        {
            var status = Rune.DecodeFromUtf16(chars, out var rune, out var used);
            if (status != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
            }

            var length = rune.EncodeToUtf8(buffer);
            for (var i = 0; i < length; i++)
            {
                hash = (hash ^ buffer[i]) * PRIME;
            }

            chars = chars[used..];
        }

        return unchecked((int)hash);
    }
}
