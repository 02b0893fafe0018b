/*
 * Converts bytes to URL-safe text and back, turning the decoder's FormatException into false and
 * an empty array, so AccessTokens can reject malformed text without a handler.
 */
namespace Halvora.Services.Players;

/// <summary>Unpadded URL-safe Base64, for secrets, ids and tokens.</summary>
public static class Base64Url
{
    public static string Encode(ReadOnlySpan<byte> bytes) => System.Buffers.Text.Base64Url.EncodeToString(bytes);

    public static bool TryDecode(string text, out byte[] bytes)
    {
        try
        {
            bytes = System.Buffers.Text.Base64Url.DecodeFromChars(text);
            return true;
        }
        catch (FormatException)
        {
            bytes = [];
            return false;
        }
    }
}
