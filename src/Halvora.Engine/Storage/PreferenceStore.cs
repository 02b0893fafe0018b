using System.Security.Cryptography;
using System.Text;
using Halvora.Engine.Platform;

namespace Halvora.Engine.Storage;

/// <summary>
/// A key-value store of integers, floats and strings kept in one file. Each key holds one value of one
/// kind; reading it as another kind gives that kind's default. Changes stay in memory until
/// <see cref="Flush"/> (the engine calls it at the end of every frame and at quit) or <see cref="Save"/>,
/// and reach the disk in one atomic replace that keeps the file it replaces as a backup generation.
/// A file that fails to read in any way is damaged: it is renamed aside and the store starts from the
/// backup, or empty without one, reported in one log line. A file of a newer format is renamed aside the
/// same way and never written over; a file that cannot be opened at all is left alone for the session.
/// A write that failed is tried again with the next change and at quit.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The file name of the store inside the data folder.</summary>
    public const string FILE_NAME = "preferences.bin";

    /// <summary>The suffix of a damaged file kept aside, followed by a counter when one is already there.</summary>
    public const string DAMAGED_SUFFIX = ".damaged";

    /// <summary>The suffix of a file written by a newer version of the game, kept aside untouched.</summary>
    public const string NEWER_SUFFIX = ".newer";

    /// <summary>The suffix of the previous good file, the generation before the current one.</summary>
    public const string BACKUP_SUFFIX = ".bak";

    /// <summary>The format this build writes; files of a higher one are kept aside.</summary>
    public const int FORMAT_VERSION = 1;
    private const int HASH_BYTES = 32;
    private const int MAX_FILE_BYTES = 64 * 1024 * 1024;

    private static readonly byte[] _magic = "HVPREFS\n"u8.ToArray();
    private static readonly UTF8Encoding _utf8 = new(false);

    private readonly Dictionary<string, PreferenceValue> _values = new(StringComparer.Ordinal);
    private readonly IStorageLog _log;
    private bool _dirty;
    private bool _lastWriteFailed;
    private bool _fileBlocked;

    /// <summary>Opens the store kept in <paramref name="path"/>; a missing file gives an empty store.</summary>
    public PreferenceStore(string path, IStorageLog? log = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _log = log ?? DiagnosticStorageLog.Shared;
        Load();
    }

    /// <summary>The absolute path of the file.</summary>
    public string Path { get; }

    /// <summary>True when changes are waiting to be written.</summary>
    public bool HasUnsavedChanges => _dirty;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>The integer under <paramref name="key"/>, or 0 when missing or of another kind.</summary>
    public int GetInt(string key) => TryGet(key, EPreferenceKind.Int, out var value) ? value.Bits : 0;

    /// <summary>The float under <paramref name="key"/>, bit for bit as set, or 0 when missing or of another kind.</summary>
    public float GetFloat(string key) =>
        TryGet(key, EPreferenceKind.Float, out var value) ? BitConverter.Int32BitsToSingle(value.Bits) : 0f;

    /// <summary>The string under <paramref name="key"/>, or the empty string when missing or of another kind.</summary>
    public string GetString(string key) => TryGet(key, EPreferenceKind.String, out var value) ? value.Text! : string.Empty;

    public void SetInt(string key, int value) => Set(key, new PreferenceValue(EPreferenceKind.Int, value, null));

    public void SetFloat(string key, float value) =>
        Set(key, new PreferenceValue(EPreferenceKind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, new PreferenceValue(EPreferenceKind.String, 0, value));
    }

    /// <summary>Removes the key; a missing key is fine.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.Remove(key))
        {
            MarkChanged();
        }
    }

    /// <summary>Writes pending changes now, also after an earlier write failed (the quit hook calls it). False when they could not be written (reported to the log); they stay pending.</summary>
    public bool Save()
    {
        if (!_dirty)
        {
            return true;
        }

        return !_fileBlocked && Write();
    }

    /// <summary>
    /// Writes pending changes, at most once per call; meant for the end of each frame. After a failed write
    /// it waits for the next change or <see cref="Save"/> instead of retrying every frame.
    /// </summary>
    public void Flush()
    {
        if (_dirty && !_lastWriteFailed && !_fileBlocked)
        {
            Write();
        }
    }

    private bool TryGet(string key, EPreferenceKind kind, out PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out value) && value.Kind == kind;
    }

    private void Set(string key, PreferenceValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value)
        {
            return;
        }

        _values[key] = value;
        MarkChanged();
    }

    private void MarkChanged()
    {
        _dirty = true;
        _lastWriteFailed = false;
    }

    private bool Write()
    {
        try
        {
            AtomicFile.Write(Path, Serialize(), Path + BACKUP_SUFFIX);
            _dirty = false;
            _lastWriteFailed = false;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!_lastWriteFailed)
            {
                _log.Error($"Could not save preferences to {Path}: {ex.Message}. The previous file is kept.");
            }

            _lastWriteFailed = true;
            return false;
        }
    }

    private byte[] Serialize()
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer, _utf8, leaveOpen: true))
        {
            writer.Write(_magic);
            writer.Write(FORMAT_VERSION);
            writer.Write(_values.Count);
            foreach (var (key, value) in _values)
            {
                writer.Write((byte)value.Kind);
                writer.Write(key);
                if (value.Kind == EPreferenceKind.String)
                {
                    writer.Write(value.Text!);
                }
                else
                {
                    writer.Write(value.Bits);
                }
            }
        }

        var body = buffer.GetBuffer().AsSpan(0, (int)buffer.Length);
        var file = new byte[body.Length + HASH_BYTES];
        body.CopyTo(file);
        SHA256.HashData(body, file.AsSpan(body.Length));
        return file;
    }

    private enum EFileState
    {
        Missing,
        Good,
        Damaged,
        Newer,
        Unreadable,
    }

    private void Load()
    {
        var backup = Path + BACKUP_SUFFIX;
        var state = ReadFile(Path, out var problem);
        if (state == EFileState.Good)
        {
            return;
        }

        if (state == EFileState.Unreadable)
        {
            _fileBlocked = true;
            _log.Error($"Could not read preferences from {Path}: {problem}. Starting with defaults; the file will not be written over this session.");
            return;
        }

        string? aside = null;
        if (state != EFileState.Missing)
        {
            aside = KeepAside(Path, state == EFileState.Newer ? NEWER_SUFFIX : DAMAGED_SUFFIX, out var moveProblem);
            if (aside is null)
            {
                _fileBlocked = true;
                _log.Error($"Preference file {Path} {Describe(state, problem)} and could not be moved aside: {moveProblem}. Starting with defaults; the file will not be written over this session.");
                return;
            }
        }

        var backupState = ReadFile(backup, out var backupProblem);
        if (backupState == EFileState.Newer)
        {
            // Never written over: the next write would turn the current file into the backup.
            KeepAside(backup, NEWER_SUFFIX, out _);
        }

        // Started from the backup: the file itself is written again at the end of the frame.
        _dirty = backupState == EFileState.Good;
        if (state == EFileState.Missing)
        {
            // Only a write cut short between its two renames leaves a backup without the file.
            if (backupState == EFileState.Good)
            {
                _log.Warning($"Preference file {Path} is missing; started from its backup {backup}.");
            }

            return;
        }

        var from = backupState == EFileState.Good ? $"started from the backup {backup}" : "started with defaults";
        _log.Warning($"Preference file {Path} {Describe(state, problem)}; kept it as {aside} and {from}.");
    }

    private static string Describe(EFileState state, string? problem) =>
        state == EFileState.Newer ? $"was written by a newer version of the game ({problem})" : $"is damaged ({problem})";

    /// <summary>Reads one file into the store; anything short of a complete, well-formed file leaves the store empty.</summary>
    private EFileState ReadFile(string path, out string? problem)
    {
        problem = null;
        byte[] content;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return EFileState.Missing;
            }

            if (info.Length > MAX_FILE_BYTES)
            {
                problem = $"it is {info.Length} bytes long";
                return EFileState.Damaged;
            }

            content = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return EFileState.Unreadable;
        }

        problem = Parse(content, out var newer);
        if (problem is null)
        {
            return EFileState.Good;
        }

        _values.Clear();
        return newer ? EFileState.Newer : EFileState.Damaged;
    }

    private string? Parse(byte[] content, out bool newer)
    {
        newer = false;
        if (content.Length < _magic.Length + 4 || !content.AsSpan(0, _magic.Length).SequenceEqual(_magic))
        {
            return "it is not a preference file";
        }

        // The version comes before the checksum: a newer format may protect its content differently.
        var version = BitConverter.ToInt32(content, _magic.Length);
        if (version > FORMAT_VERSION)
        {
            newer = true;
            return $"format version {version}";
        }

        if (version != FORMAT_VERSION)
        {
            return $"it has format version {version}";
        }

        if (content.Length < _magic.Length + 8 + HASH_BYTES)
        {
            return "it is cut short";
        }

        var body = content.AsSpan(0, content.Length - HASH_BYTES);
        Span<byte> hash = stackalloc byte[HASH_BYTES];
        SHA256.HashData(body, hash);
        if (!hash.SequenceEqual(content.AsSpan(body.Length)))
        {
            return "its checksum does not match";
        }

        try
        {
            using var reader = new BinaryReader(new MemoryStream(content, 0, body.Length), new UTF8Encoding(false, true));
            reader.ReadBytes(_magic.Length + 4);
            var count = reader.ReadInt32();
            for (var i = 0; i < count; i++)
            {
                var kind = (EPreferenceKind)reader.ReadByte();
                var key = reader.ReadString();
                var value = kind switch
                {
                    EPreferenceKind.Int or EPreferenceKind.Float => new PreferenceValue(kind, reader.ReadInt32(), null),
                    EPreferenceKind.String => new PreferenceValue(kind, 0, reader.ReadString()),
                    _ => throw new InvalidDataException($"unknown value kind {(byte)kind}"),
                };
                if (!_values.TryAdd(key, value))
                {
                    throw new InvalidDataException($"key \"{key}\" appears twice");
                }
            }

            if (reader.BaseStream.Position != body.Length)
            {
                return "it has bytes after its last value";
            }
        }
        catch (Exception ex)
        {
            // However the content fails to read (a length prefix out of range, bad text, too few bytes),
            // the file is damaged.
            return ex.Message;
        }

        return null;
    }

    /// <summary>Renames a file to the first free name with <paramref name="suffix"/>; null (and why) when it cannot be moved.</summary>
    private static string? KeepAside(string path, string suffix, out string? problem)
    {
        problem = null;
        var aside = path + suffix;
        for (var n = 1; File.Exists(aside); n++)
        {
            aside = $"{path}{suffix}.{n}";
        }

        try
        {
            File.Move(path, aside);
            return aside;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = ex.Message;
            return null;
        }
    }
}
