namespace Halvora.Player;

/// <summary>A callback that receives the run's new score.</summary>
public delegate void ScoresHandler(int scores);
