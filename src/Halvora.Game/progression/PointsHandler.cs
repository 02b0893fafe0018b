namespace Halvora.Player;

/// <summary>A callback that receives the new points balance.</summary>
public delegate void PointsHandler(int points);
