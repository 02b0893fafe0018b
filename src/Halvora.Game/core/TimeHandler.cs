namespace Halvora;

/// <summary>A callback that receives a length of time in seconds of game clock.</summary>
public delegate void TimeHandler(float passedTime);
