/*
 * Checks the static SystemServices against a HeadlessHost, which supplies the local time and
 * records the addresses opened. xUnit makes a new instance of the class for each test case, so the
 * host is in place before the test body runs and its record starts empty.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Platform;

namespace Halvora.Engine.Tests.Platform;

public sealed class SystemServicesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void TheHeadlessHostReportsItsOwnLocalTime()
    {
        _host.LocalTime = new DateTime(2025, 12, 31, 23, 59, 0);
        Assert.Equal(new DateTime(2025, 12, 31, 23, 59, 0), SystemServices.LocalNow);
    }

    [Fact]
    public void DatesAreWrittenAndReadExactly()
    {
        Assert.Equal("2026-03-07", SystemServices.FormatDate(new DateTime(2026, 3, 7, 18, 30, 0), "yyyy-MM-dd"));
        Assert.True(SystemServices.TryParseDateExact("2026-03-07", "yyyy-MM-dd", out var day));
        Assert.Equal(new DateTime(2026, 3, 7), day);
    }

    /// <summary>
    /// The text must match the format exactly: 2026-3-7 lacks the zeros, and 2026-02-30 has the
    /// right shape but names no real day.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("07.03.2026")]
    [InlineData("2026-3-7")]
    [InlineData("2026-02-30")]
    [InlineData(" 2026-03-07")]
    [InlineData("2026-03-07T00:00")]
    public void OtherDateFormsDoNotParse(string? text) => Assert.False(SystemServices.TryParseDateExact(text, "yyyy-MM-dd", out _));

    [Theory]
    [InlineData("https://play.example.org/store/apps/details?id=com.halvora.game", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/store/apps/details", false)]
    [InlineData("https://example.org/\nrm -rf ~", false)]
    [InlineData("ftp://example.org/", false)]
    [InlineData("", false)]
    public void OnlyWebAddressesAreOpened(string address, bool opened)
    {
        Assert.Equal(opened, SystemServices.OpenAddress(address));
        // A refused address must not reach the host at all, so the count is checked beside the
        // return value.
        Assert.Equal(opened ? 1 : 0, _host.Addresses.Opened.Count);
    }
}
