using Halvora.Engine.Mathematics;

namespace Halvora.Engine.UI;

/// <summary>A stretch of a text's characters drawn with one colour and size (tags already removed).</summary>
public readonly record struct TextRun(int Start, int Length, Color Color, float Size);
