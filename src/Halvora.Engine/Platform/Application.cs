namespace Halvora.Engine.Platform;

/// <summary>
/// The running application as the game sees it. Quitting is a request: the host finishes the current
/// frame, calls the quit hooks and closes; the game never ends the process itself.
/// </summary>
public static class Application
{
    /// <summary>True once <see cref="Quit"/> was called; hosts check it after every frame.</summary>
    public static bool IsQuitRequested { get => PlatformSettings.S.QuitRequested; private set => PlatformSettings.S.QuitRequested = value; }

    /// <summary>Asks the host to close the application after the current frame.</summary>
    public static void Quit() => IsQuitRequested = true;
}
