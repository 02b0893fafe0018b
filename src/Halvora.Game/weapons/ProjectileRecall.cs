using Halvora.Engine.Scene;

namespace Halvora.Weapons;

/// <summary>On the run coordinator: a new run (Start or Retry) begins with no shot of the last one in the air.</summary>
public sealed class ProjectileRecall : Component, IGameInitializer
{
    public void InitGame(Game game)
    {
    }

    public void StartGame() => LiveProjectiles.Current.RecallAll();
}
