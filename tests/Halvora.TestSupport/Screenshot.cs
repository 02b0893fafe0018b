/*
 * Captures a window by running ImageMagick's import, parses the binary PPM it prints into a flat
 * RGB array, and measures pixels in it. OfWindow hands the process's standard output to FromPpm,
 * which reads the header with Token and builds the instance; the constructor is private, so both
 * ways in end there. The measuring methods clip their ranges to the image, exclude the upper
 * bounds and read through At. SavePpm writes the format FromPpm reads.
 */
using System.Diagnostics;

namespace Halvora.TestSupport;

/// <summary>A capture of a window's pixels (ImageMagick's import), read as 8-bit RGB.</summary>
public sealed class Screenshot
{
    /// <summary>
    /// Rows run from the top with no padding, three bytes a pixel, so the length is Width * Height
    /// * 3.
    /// </summary>
    private readonly byte[] _rgb;

    private Screenshot(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        _rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    public static Screenshot OfWindow(string windowId)
    {
        var psi = new ProcessStartInfo("import")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The depth of 8 gives the maximum of 255 that FromPpm insists on; "ppm:-" sends the image
        // to standard output.
        foreach (var a in new[] { "-window", windowId, "-depth", "8", "ppm:-" })
        {
            psi.ArgumentList.Add(a);
        }
        Process process;
        try
        {
            process = Process.Start(psi) ?? throw new InvalidOperationException("import did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("ImageMagick's import is needed for window tests (bash .ci/run installs it)", e);
        }
        using (process)
        {
            using var buffer = new MemoryStream();
            // Errors are read alongside the copy below: if import filled an unread error pipe it
            // would block, and the copy would never end.
            var error = process.StandardError.ReadToEndAsync();
            process.StandardOutput.BaseStream.CopyTo(buffer);
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                throw new InvalidOperationException("import failed: " + error.Result);
            }
            return FromPpm(buffer.ToArray());
        }
    }

    /// <summary>Reads a binary PPM ("P6", maximum 255).</summary>
    public static Screenshot FromPpm(byte[] ppm)
    {
        int pos = 0;
        if (Token(ppm, ref pos) != "P6")
        {
            throw new FormatException("not a binary PPM image");
        }
        int w = int.Parse(Token(ppm, ref pos), System.Globalization.CultureInfo.InvariantCulture);
        int h = int.Parse(Token(ppm, ref pos), System.Globalization.CultureInfo.InvariantCulture);
        if (Token(ppm, ref pos) != "255")
        {
            throw new FormatException("only 8-bit PPM images are read");
        }
        pos++; // the single whitespace byte before the pixels
        // Throws when fewer bytes remain than the header promises; a 2x2 image needs 12. Bytes
        // after the pixels are ignored.
        var rgb = ppm.AsSpan(pos, w * h * 3).ToArray();
        return new Screenshot(w, h, rgb);
    }

    public (int R, int G, int B) At(int x, int y)
    {
        // With a width of 10, pixel (3, 2) starts at (20 + 3) * 3 = 69. Callers must keep x and y
        // inside the image.
        int i = (y * Width + x) * 3;
        return (_rgb[i], _rgb[i + 1], _rgb[i + 2]);
    }

    /// <summary>Pixels in [x0, x1) × [y0, y1) that match.</summary>
    public int Count(int x0, int y0, int x1, int y1, Func<(int R, int G, int B), bool> match)
    {
        int n = 0;
        // A range of -5 to 10 visits 0 to 9; a rectangle wholly outside the image counts 0.
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                if (match(At(x, y)))
                {
                    n++;
                }
            }
        }
        return n;
    }

    /// <summary>Mean of R+G+B over a rectangle: a rough brightness.</summary>
    public double Brightness(int x0, int y0, int x1, int y1)
    {
        long sum = 0;
        long n = 0;
        for (int y = Math.Max(0, y0); y < Math.Min(Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(Width, x1); x++)
            {
                var (r, g, b) = At(x, y);
                sum += r + g + b;
                n++;
            }
        }
        // The channels are summed, not averaged, so the result runs from 0 to 765; an empty
        // rectangle gives 0.
        return n == 0 ? 0 : (double)sum / n;
    }

    /// <summary>Mean x of the pixels brighter than <paramref name="threshold"/> (R+G+B) in the band from <paramref name="top"/> to <paramref name="bottom"/>; the middle when none is.</summary>
    public double BrightCentroidX(int threshold, int top, int bottom)
    {
        long sum = 0;
        long n = 0;
        for (int y = Math.Max(0, top); y < Math.Min(Height, bottom); y++)
        {
            for (int x = 0; x < Width; x++)
            {
                var (r, g, b) = At(x, y);
                // Strictly brighter: (100, 100, 100) does not count at a threshold of 300.
                if (r + g + b > threshold)
                {
                    sum += x;
                    n++;
                }
            }
        }
        return n == 0 ? Width / 2.0 : (double)sum / n;
    }

    public void SavePpm(string path)
    {
        using var f = File.Create(path);
        // The final newline is the one byte FromPpm steps over before the pixels.
        var header = System.Text.Encoding.ASCII.GetBytes("P6\n" + Width + " " + Height + "\n255\n");
        f.Write(header);
        f.Write(_rgb);
    }

    /// <summary>
    /// Skips whitespace and # comments, then returns the run up to the next whitespace and leaves
    /// pos on it. At the end of the data it returns an empty string, which FromPpm's checks reject.
    /// </summary>
    private static string Token(byte[] data, ref int pos)
    {
        while (pos < data.Length)
        {
            if (data[pos] == '#')
            {
                while (pos < data.Length && data[pos] != '\n')
                {
                    pos++;
                }
            }
            else if (char.IsWhiteSpace((char)data[pos]))
            {
                pos++;
            }
            else
            {
                break;
            }
        }
        int start = pos;
        while (pos < data.Length && !char.IsWhiteSpace((char)data[pos]))
        {
            pos++;
        }
        return System.Text.Encoding.ASCII.GetString(data, start, pos - start);
    }
}
