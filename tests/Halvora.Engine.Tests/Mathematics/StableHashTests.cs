using Halvora.Engine.Mathematics;

namespace Halvora.Engine.Tests.Mathematics;

public sealed class StableHashTests
{
    // FNV-1a 32 over UTF-8, worked out byte by byte (offset basis 0x811C9DC5, prime 0x01000193).
    [Theory]
    [InlineData("", unchecked((int)0x811C9DC5))]
    [InlineData("a", unchecked((int)0xE40C292C))]
    [InlineData("foobar", unchecked((int)0xBF9CF968))]
    [InlineData("card_3f2a", 0x4E97F2F4)]
    [InlineData("é", 0x1E9DE8C1)] // two UTF-8 bytes C3 A9
    [InlineData("日本", unchecked((int)0x9F26EE51))]
    public void HashesMatchHandWorkedValues(string text, int expected)
    {
        Assert.Equal(expected, StableHash.Of(text));
    }

    [Fact]
    public void CharactersOutsideTheBasicPlaneHashTheirUtf8Bytes()
    {
        // U+1F680 is one rune of four UTF-8 bytes; a lone surrogate hashes as U+FFFD, as UTF-8 encoding would.
        Assert.Equal(Fnv1a("🚀"u8), StableHash.Of("🚀"));
        Assert.Equal(Fnv1a("\uFFFD"u8), StableHash.Of("\uD83D"));
    }

    private static int Fnv1a(ReadOnlySpan<byte> bytes)
    {
        var hash = 0x811C9DC5u;
        foreach (var b in bytes)
        {
            hash = (hash ^ b) * 0x01000193u;
        }

        return unchecked((int)hash);
    }
}
