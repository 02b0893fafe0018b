namespace Halvora.Engine.Rendering;

/// <summary>Which of a material's two tints a vertex colour is multiplied by.</summary>
public enum EPaint
{
    /// <summary>The material's main tint.</summary>
    Main = 0,

    /// <summary>The material's secondary tint.</summary>
    Secondary = 1,
}
