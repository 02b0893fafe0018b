using Halvora.Engine.Platform;

namespace Halvora.Profiles;

/// <summary>The game's page on the web, where the rate prompt sends the player.</summary>
public sealed class AppProfile
{
    /// <summary>Address of the page, <c>{0}</c> standing for the application identifier; its host is the only one opened.</summary>
    public string appLink = "https://halvora.app/store/apps/details?id={0}";

    /// <summary>
    /// <see cref="appLink"/> with the platform's application identifier, escaped so that it stays one
    /// query value. Null unless the result is an https address on the host <see cref="appLink"/> names.
    /// </summary>
    public string? AppLink => Format(SystemServices.ApplicationIdentifier);

    /// <summary><see cref="appLink"/> with <paramref name="applicationId"/>; null when it would leave https or the authored host.</summary>
    public string? Format(string applicationId)
    {
        if (!Uri.TryCreate(appLink.Replace("{0}", "", StringComparison.Ordinal), UriKind.Absolute, out var authored)
            || authored.Scheme != Uri.UriSchemeHttps)
        {
            return null;
        }
        var address = appLink.Replace("{0}", Uri.EscapeDataString(applicationId), StringComparison.Ordinal);
        if (!SystemServices.IsWebAddress(address, out var uri) || uri.Scheme != Uri.UriSchemeHttps
            || !string.Equals(uri.Host, authored.Host, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }
        return uri.AbsoluteUri;
    }
}
