namespace Halvora;

/// <summary>A callback without arguments.</summary>
public delegate void SimpleHandler();
