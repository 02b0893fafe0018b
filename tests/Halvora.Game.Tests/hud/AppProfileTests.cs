/*
 * Checks that AppProfile puts an application id into its link template as a single escaped query
 * value, and that Format returns null when the resulting link has the wrong scheme or host or
 * cannot be parsed.
 */
using Halvora.Profiles;

namespace Halvora.Tests.hud;

public sealed class AppProfileTests
{
    [Fact]
    public void TheLinkCarriesTheApplicationIdOnTheStorePath()
    {
        var uri = new Uri(new AppProfile().AppLink!);
        Assert.Equal("https", uri.Scheme);
        Assert.Equal("/store/apps/details", uri.AbsolutePath);
        Assert.Equal("?id=com.halvora.game", uri.Query);
    }

    [Theory]
    [InlineData("a&b=c", "?id=a%26b%3Dc")]
    [InlineData("x/../../y", "?id=x%2F..%2F..%2Fy")]
    [InlineData("id#frag", "?id=id%23frag")]
    public void TheIdStaysOneEscapedQueryValue(string id, string query)
    {
        // Parsing the result shows that reserved characters in the id neither add a parameter nor
        // start a fragment.
        var uri = new Uri(new AppProfile().Format(id)!);
        Assert.Equal("halvora.app", uri.Host);
        Assert.Equal(query, uri.Query);
        Assert.Equal("", uri.Fragment);
    }

    [Theory]
    [InlineData("http://halvora.app/store/apps/details?id={0}")]
    [InlineData("file:///store/apps/details?id={0}")]
    [InlineData("https://{0}/store/apps/details")]
    [InlineData("not an address {0}")]
    public void OnlyHttpsOnTheAuthoredHostIsOpened(string link)
    {
        // In the third case the id lands in the host position, so the host would be whatever id is
        // passed in.
        var profile = new AppProfile { appLink = link };
        Assert.Null(profile.Format("evil.example"));
    }
}
