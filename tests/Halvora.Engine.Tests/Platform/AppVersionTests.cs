/*
 * Checks that the version text keeps its number, gets a shortened commit and never comes out
 * empty.
 */
using Halvora.Engine.Platform;

namespace Halvora.Engine.Tests.Platform;

public class AppVersionTests
{
    /// <summary>
    /// At most seven characters are kept after the plus sign, so "abc" stays whole; a pre-release
    /// part such as "-beta.1" is untouched.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+8cabd75c29c38ef6f6b1687ee058321ab56e4c7c", "0.1.0+8cabd75")]
    [InlineData("2.0.0-beta.1+0123456789", "2.0.0-beta.1+0123456")]
    [InlineData("1.2.3+abc", "1.2.3+abc")]
    [InlineData("1.2.3", "1.2.3")]
    [InlineData("", "0.0.0")]
    [InlineData(null, "0.0.0")]
    public void TheCommitIsShortenedAndAMissingVersionReadsAsZero(string? informational, string expected) =>
        Assert.Equal(expected, AppVersion.Shorten(informational));

    [Fact]
    public void TheBuiltVersionStartsWithTheNumberFromTheBuild() =>
        Assert.Matches(@"^\d+\.\d+\.\d+", AppVersion.Text);
}
