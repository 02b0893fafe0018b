using Halvora.Engine.Platform;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>Quits the application; bound to an on-screen control.</summary>
public sealed class ApplicationManager : Component
{
    /// <summary>Asks the host to close after this frame; the preference store is saved on the way out.</summary>
    public void Quit() => Application.Quit();
}
