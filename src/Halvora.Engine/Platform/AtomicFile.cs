namespace Halvora.Engine.Platform;

/// <summary>
/// Replaces a file's content all at once: the bytes go to a temporary file beside it, are flushed to disk
/// and only then renamed over the old file. A crash or a full disk at any point leaves either the old
/// content or the new one, never a mix.
/// </summary>
public static class AtomicFile
{
    /// <summary>The suffix of the temporary file, beside the target.</summary>
    public const string TEMP_SUFFIX = ".tmp";

    /// <summary>Called after the temporary file is on disk and before the rename; lets tests stop a write there.</summary>
    internal static Action<string>? BeforeReplace { get => PlatformSettings.S.BeforeReplace; set => PlatformSettings.S.BeforeReplace = value; }

    /// <summary>
    /// Writes <paramref name="content"/> to <paramref name="path"/>, creating its folder. Throws on I/O
    /// failure; the old file is then untouched. With <paramref name="backupPath"/>, the old file (if any)
    /// becomes the backup in the same step, replacing the previous backup. With <paramref name="unixMode"/>
    /// (where the system has such modes) the file is created with that mode, so that no moment exists
    /// where others may read it.
    /// </summary>
    public static void Write(string path, ReadOnlyMemory<byte> content, string? backupPath = null, UnixFileMode? unixMode = null) =>
        Write(path, stream => stream.Write(content.Span), backupPath, unixMode);

    /// <summary>
    /// As <see cref="Write(string, ReadOnlyMemory{byte}, string?, UnixFileMode?)"/>, with the content written
    /// by <paramref name="write"/> straight into the temporary file, so that a large content never needs to
    /// be held in memory whole.
    /// </summary>
    public static void Write(string path, Action<Stream> write, string? backupPath = null, UnixFileMode? unixMode = null)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(folder);
        var temp = full + TEMP_SUFFIX;
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            if (unixMode is { } mode && !OperatingSystem.IsWindows())
            {
                // A leftover temporary file would keep its own mode: start from none.
                TryDelete(temp);
                options.UnixCreateMode = mode;
            }
            using (var stream = new FileStream(temp, options))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke(temp);
            if (backupPath != null && File.Exists(full))
            {
                File.Replace(temp, full, Path.GetFullPath(backupPath), ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, full, overwrite: true);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }

        DirectorySync.Flush(folder);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
