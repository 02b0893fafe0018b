namespace Halvora;

/// <summary>A per-run collaborator of <see cref="Game"/>: initialised once, restarted with every run.</summary>
public interface IGameInitializer
{
    /// <summary>Called once in the application's lifetime, when the collaborator is first created or found.</summary>
    void InitGame(Game game);

    /// <summary>Called at the start of every run; resets the run state.</summary>
    void StartGame();
}
