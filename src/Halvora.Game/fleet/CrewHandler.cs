namespace Halvora;

/// <summary>A callback with a new crew figure.</summary>
public delegate void CrewHandler(int crew);
