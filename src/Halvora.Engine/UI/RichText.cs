/*
 * Turns marked-up text into runs that index into the source string, so tags are skipped rather
 * than cut out. Parse makes one left-to-right pass, keeping separate stacks for colour and size,
 * and emits the pending run whenever it accepts a tag. TryParseColor and TryParseSize decide
 * whether a tag's value is valid; a rejected one leaves the tag as visible text. Strip reuses
 * Parse and joins the runs.
 */
using Halvora.Engine.Mathematics;

namespace Halvora.Engine.UI;

/// <summary>
/// Splits a text with markup into runs. Tags: &lt;color=#RRGGBB&gt; or #RRGGBBAA or a plain name
/// (white, black, red, green, blue, yellow, orange, cyan, grey) closed by &lt;/color&gt;; &lt;size=N&gt;
/// in canvas units or &lt;size=N%&gt; of the current size, closed by &lt;/size&gt;. Tags nest; an unclosed
/// tag lasts to the end; a closing tag with nothing open is dropped; anything else that looks like a tag
/// stays as text.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Slot 0 holds the caller's base style, so 15 tags of one kind can be open at once; a further
    /// opening tag stays as text.
    /// </summary>
    private const int MAX_DEPTH = 16;

    /// <summary>
    /// Both stacks are reused per thread and created inside Parse, because a field initialiser on a
    /// thread-static would run on one thread only. Old entries do no harm: each call rewrites slot
    /// 0 and writes a slot before reading it.
    /// </summary>
    [ThreadStatic]
    private static Color[]? _colors;

    [ThreadStatic]
    private static float[]? _sizes;

    /// <summary>Fills <paramref name="runs"/> (cleared first) with the runs of <paramref name="text"/>.</summary>
    public static void Parse(string text, Color color, float size, List<TextRun> runs)
    {
        runs.Clear();
        var colors = _colors ??= new Color[MAX_DEPTH];
        var sizes = _sizes ??= new float[MAX_DEPTH];
        int colorDepth = 0;
        int sizeDepth = 0;
        colors[0] = color;
        sizes[0] = size;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<')
            {
                i++;
                continue;
            }
            int close = text.IndexOf('>', i + 1);
            // With no '>' ahead, no later '<' can form a tag either, so the remainder becomes the
            // final run.
            if (close < 0)
            {
                break;
            }
            var tag = text.AsSpan(i + 1, close - i - 1);
            // Read before the tag changes a stack, because the run emitted below covers the text
            // in front of the tag.
            var curColor = colors[colorDepth];
            var curSize = sizes[sizeDepth];
            bool known = true;
            if (tag.StartsWith("color="))
            {
                if (colorDepth < MAX_DEPTH - 1 && TryParseColor(Unquote(tag[6..]), out var c))
                {
                    colors[++colorDepth] = c;
                }
                else
                {
                    known = false;
                }
            }
            else if (tag.SequenceEqual("/color"))
            {
                if (colorDepth > 0)
                {
                    colorDepth--;
                }
            }
            else if (tag.StartsWith("size="))
            {
                if (sizeDepth < MAX_DEPTH - 1 && TryParseSize(Unquote(tag[5..]), curSize, out float s))
                {
                    sizes[++sizeDepth] = s;
                }
                else
                {
                    known = false;
                }
            }
            else if (tag.SequenceEqual("/size"))
            {
                if (sizeDepth > 0)
                {
                    sizeDepth--;
                }
            }
            else
            {
                known = false;
            }
            if (!known)
            {
                // Step past the '<' alone, leaving runStart as it was, so a real tag further in is
                // still found: in "a<b<color=red>" the first try sees "b<color=red" and fails, the
                // second succeeds.
                i++;
                continue;
            }
            // Adjacent tags leave nothing between them, so no empty run is added. A dropped
            // closing tag still splits: "ab</color>cd" gives runs at 0 and 10 in the same style.
            if (i > runStart)
            {
                runs.Add(new TextRun(runStart, i - runStart, curColor, curSize));
            }
            i = close + 1;
            runStart = i;
        }
        if (text.Length > runStart)
        {
            runs.Add(new TextRun(runStart, text.Length - runStart, colors[colorDepth], sizes[sizeDepth]));
        }
    }

    /// <summary>The text without its tags, as it is drawn (allocates; for tests and tools).</summary>
    public static string Strip(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, Color.White, 1f, runs);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var r in runs)
        {
            sb.Append(text, r.Start, r.Length);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Removes one pair of matching quotes; a lone or mismatched quote stays and makes the value
    /// fail to parse.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s) =>
        s.Length >= 2 && (s[0] == '"' || s[0] == '\'') && s[^1] == s[0] ? s[1..^1] : s;

    private static bool TryParseSize(ReadOnlySpan<char> s, float current, out float size)
    {
        bool percent = s.Length > 0 && s[^1] == '%';
        if (percent)
        {
            s = s[..^1];
        }
        // Written as !(size > 0f) so that NaN is refused along with zero and negatives.
        if (!float.TryParse(s, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out size) || !(size > 0f) || float.IsInfinity(size))
        {
            size = 0f;
            return false;
        }
        if (percent)
        {
            // Relative to the enclosing size, so percentages compound: 150% in 20 gives 30, and
            // 50% inside that gives 15.
            size = current * size / 100f;
        }
        return true;
    }

    /// <summary>Parses "#RRGGBB", "#RRGGBBAA" or one of the plain names.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length > 0 && s[0] == '#')
        {
            s = s[1..];
            if (s.Length != 6 && s.Length != 8)
            {
                return false;
            }
            uint v = 0;
            foreach (char ch in s)
            {
                int d = ch switch
                {
                    >= '0' and <= '9' => ch - '0',
                    >= 'a' and <= 'f' => ch - 'a' + 10,
                    >= 'A' and <= 'F' => ch - 'A' + 10,
                    _ => -1,
                };
                if (d < 0)
                {
                    return false;
                }
                v = (v << 4) | (uint)d;
            }
            // Six digits get an opaque alpha byte, so "#FF8000" becomes 0xFF8000FF and splits into
            // 255, 128, 0, 255.
            if (s.Length == 6)
            {
                v = (v << 8) | 0xFF;
            }
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        // Names match exactly, in lower case and without trimming; "Red" returns false.
        switch (s)
        {
            case "white":
                color = Color.White;
                return true;
            case "black":
                color = Color.Black;
                return true;
            case "red":
                color = Color.Red;
                return true;
            case "green":
                color = Color.Green;
                return true;
            case "blue":
                color = Color.Blue;
                return true;
            case "yellow":
                color = new Color(1f, 0.92f, 0.016f);
                return true;
            case "orange":
                color = new Color(1f, 0.65f, 0f);
                return true;
            case "cyan":
                color = new Color(0f, 1f, 1f);
                return true;
            case "grey":
            case "gray":
                color = Color.Gray;
                return true;
        }
        return false;
    }
}
