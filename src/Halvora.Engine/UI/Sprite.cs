using System.Buffers.Binary;
using System.Numerics;
using Halvora.Engine.Diagnostics;

namespace Halvora.Engine.UI;

/// <summary>
/// A picture for UI images: a PNG file, loaded into a texture the first time it is drawn, or what a
/// camera draws into a <see cref="Rendering.RenderTexture"/>. A file's size is read from its header, so
/// layout code can use it without a window.
/// </summary>
public sealed class Sprite
{
    private bool _sizeRead;
    private int _width;
    private int _height;

    // GPU side, managed by the renderer.
    internal uint _textureId;
    internal bool _loadTried;

    /// <param name="path">PNG file; relative paths are taken from the executable's folder</param>
    /// <param name="border">nine-slice margins in pixels (left, top, right, bottom): corners keep their size when sliced</param>
    public Sprite(string path, Vector4 border = default)
    {
        Path = path;
        Border = border;
    }

    /// <summary>Shows what a camera draws into <paramref name="texture"/>.</summary>
    public Sprite(Rendering.RenderTexture texture)
    {
        Path = "";
        Texture = texture;
        _sizeRead = true;
        _width = texture.Width;
        _height = texture.Height;
    }

    public string Path { get; }

    /// <summary>The camera texture shown, or null for a file.</summary>
    public Rendering.RenderTexture? Texture { get; }

    public Vector4 Border { get; }

    public string FullPath => System.IO.Path.IsPathRooted(Path) ? Path : System.IO.Path.Combine(AppContext.BaseDirectory, Path);

    public int Width
    {
        get
        {
            ReadSize();
            return _width;
        }
    }

    public int Height
    {
        get
        {
            ReadSize();
            return _height;
        }
    }

    private void ReadSize()
    {
        if (_sizeRead)
        {
            return;
        }
        _sizeRead = true;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(FullPath);
            if (f.Read(head) == 24 && head[12] == (byte)'I' && head[13] == (byte)'H')
            {
                _width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
                _height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"sprite {FullPath} could not be read: {e.Message}");
        }
    }

    public override string ToString() => Texture?.ToString() ?? Path;
}
