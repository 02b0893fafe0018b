namespace Halvora.Engine.Rendering;

/// <summary>Which of a material's two tints a vertex colour is multiplied by.</summary>
public enum EPaint
{
    /// <summary>The material's main colour ("_Color").</summary>
    Main = 0,

    /// <summary>The material's secondary colour ("_SecondaryColor").</summary>
    Secondary = 1,
}
