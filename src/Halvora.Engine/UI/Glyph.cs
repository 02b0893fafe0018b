namespace Halvora.Engine.UI;

/// <summary>One rasterised glyph of a <see cref="UIFont"/>, in pixels of its raster size.</summary>
internal struct Glyph
{
    public int Codepoint;

    /// <summary>Pen advance.</summary>
    public float Advance;

    /// <summary>Bitmap's top-left corner from the pen position at the top of the line.</summary>
    public float OffsetX;
    public float OffsetY;
    public int Width;
    public int Height;
    public int AtlasX;
    public int AtlasY;
}
