namespace Halvora.Engine.Hosting;

/// <summary>The seam through which the physics world joins the frame loop.</summary>
public interface IPhysicsSystem : IDisposable
{
    /// <summary>Advances the world by one step of <paramref name="dt"/> seconds: takes in transforms the game moved, simulates, writes poses back.</summary>
    void Step(float dt);

    /// <summary>Calls the trigger-entry and collision hooks for the contacts that began in the last step.</summary>
    void DispatchContacts();

    /// <summary>Forgets every body; the scene is starting afresh.</summary>
    void Reset();
}
