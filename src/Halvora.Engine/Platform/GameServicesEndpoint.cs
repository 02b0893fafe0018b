namespace Halvora.Engine.Platform;

/// <summary>
/// Where the game-services server is, as the host decides: a server given on the command line, or one
/// the host starts on demand inside the process (on loopback). The game asks; it never knows which.
/// Both belong to the engine context, so hosts side by side (tests) each have their own.
/// </summary>
public static class GameServicesEndpoint
{
    /// <summary>A server the player chose for this run (the host's command line); wins over every setting.</summary>
    public static Uri? Configured { get => PlatformSettings.S.GameServices; set => PlatformSettings.S.GameServices = value; }

    /// <summary>
    /// Gives the host's own server's address, starting the server when it does not run; null when the host has
    /// none. The server may stop while nothing asks for it and come back on another port: ask before each call.
    /// </summary>
    public static Func<CancellationToken, Task<Uri>>? StartEmbedded
    {
        get => PlatformSettings.S.StartGameServices;
        set => PlatformSettings.S.StartGameServices = value;
    }

    /// <summary>
    /// True for an absolute http or https address without credentials, query or fragment: the only kind
    /// of address the game sends its player's token to.
    /// </summary>
    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text) || !Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)
            || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
            || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            return false;
        }
        address = uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.AbsoluteUri + "/");
        return true;
    }
}
