/*
 * Checks how RichText splits marked-up text into runs of one colour and size, and which tags it
 * leaves as plain text. Runs calls Parse with a white base colour and size 40 and makes the result
 * comparable; Strip is used where the remaining text matters.
 */
using Halvora.Engine.Mathematics;
using Halvora.Engine.UI;

namespace Halvora.Engine.Tests.UI;

public class RichTextTests
{
    private static readonly Color _base = Color.White;

    private static List<(string Text, string Color, float Size)> Runs(string text)
    {
        var runs = new List<TextRun>();
        RichText.Parse(text, _base, 40f, runs);
        // A run refers to the source string by start and length, so cutting it out shows whether
        // the tags were excluded.
        return runs.Select(r => (text.Substring(r.Start, r.Length), Hex(r.Color), r.Size)).ToList();
    }

    /// <summary>
    /// Rounds, since a channel such as 128 / 255 may come back slightly under 128 and truncation
    /// would then show 7F.
    /// </summary>
    private static string Hex(Color c) =>
        $"{(int)MathF.Round(c.R * 255):X2}{(int)MathF.Round(c.G * 255):X2}{(int)MathF.Round(c.B * 255):X2}{(int)MathF.Round(c.A * 255):X2}";

    [Fact]
    public void ColorAndSizeTagsNestAndClose()
    {
        // Closing a tag restores the value around it: 150% of 40 gives 60, then the size returns
        // to 40 while red lasts until its own closing tag.
        Assert.Equal(
            [
                ("a ", "FFFFFFFF", 40f),
                ("red ", "FF0000FF", 40f),
                ("big", "FF0000FF", 60f),
                (" back", "FF0000FF", 40f),
                (" plain", "FFFFFFFF", 40f),
            ],
            Runs("a <color=#FF0000>red <size=150%>big</size> back</color> plain"));
    }

    /// <summary>
    /// Six digits mean full alpha, an unclosed tag lasts to the end, and a closing tag with nothing
    /// open is dropped.
    /// </summary>
    [Theory]
    [InlineData("<color=#00FF0080>x</color>", "00FF0080", 40f)]
    [InlineData("<color=\"#112233\">x", "112233FF", 40f)]
    [InlineData("<color=yellow>x", "FFEB04FF", 40f)]
    [InlineData("<size=24>x</size>", "FFFFFFFF", 24f)]
    [InlineData("</color></size>x", "FFFFFFFF", 40f)]
    public void SingleRunTags(string text, string color, float size) =>
        Assert.Equal([("x", color, size)], Runs(text));

    [Theory]
    [InlineData("a<b>c")]
    [InlineData("<color=#GG0000>x")]
    [InlineData("<color=#FFF>x")]
    [InlineData("<size=-3>x")]
    [InlineData("<size=abc>x")]
    [InlineData("1 < 2 and 3 > 2")]
    [InlineData("open <color=#FF0000")]
    public void MalformedOrUnknownTagsStayAsText(string text) =>
        Assert.Equal(text, RichText.Strip(text));

    [Fact]
    public void IconGlyphsPassThroughUntouched()
    {
        string line = "<color=#FF0000>\uF004</color> 120";
        Assert.Equal("\uF004 120", RichText.Strip(line));
        Assert.Equal([("\uF004", "FF0000FF", 40f), (" 120", "FFFFFFFF", 40f)], Runs(line));
    }
}
