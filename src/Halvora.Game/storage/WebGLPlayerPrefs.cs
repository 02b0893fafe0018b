using System.Formats.Nrbf;
using Halvora.Engine.Platform;
using Halvora.Engine.Storage;

namespace Halvora;

/// <summary>
/// The browser backend: the whole table in memory, written as one MS-NRBF file (a dictionary of
/// <see cref="ValueData"/> by key) into browser-backed storage on <see cref="Save"/>. Writes stay in
/// memory until then.
/// </summary>
public sealed class WebGLPlayerPrefs : ICustomPlayerPrefs
{
    // Names recorded in the file; a build that must read older files has to keep them.
    private const string STRING_TYPE = "System.String, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";
    private const string LIBRARY = "Halvora.Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string VALUE_TYPE = "Halvora.WebGLPlayerPrefs+ValueData";
    private const string DICTIONARY_TYPE = "System.Collections.Generic.Dictionary`2";
    private const string GENERIC_ARGUMENTS = "[[" + STRING_TYPE + "],[" + VALUE_TYPE + ", " + LIBRARY + "]]";
    private const string COMPARER_TYPE = "System.Collections.Generic.GenericEqualityComparer`1[[" + STRING_TYPE + "]]";
    private const string PAIR_TYPE = "System.Collections.Generic.KeyValuePair`2" + GENERIC_ARGUMENTS;

    // A file's record cannot take fewer bytes than a reference to another (a type byte and an id).
    private const int MIN_RECORD_BYTES = 5;
    private const long MAX_FILE_BYTES = 64L * 1024 * 1024;

    private readonly Dictionary<string, ValueData> _data = new(StringComparer.Ordinal);
    private readonly string _path;
    private readonly string _folder;

    /// <summary>Loads the table from the browser file; a missing, unreadable or foreign file gives an empty table.</summary>
    public WebGLPlayerPrefs()
    {
        _path = "idbfs/Halvora/data";
        _folder = "idbfs/Halvora/";
        var folder = PlatformSettings.ResolveBrowserPath(_folder);
        Directory.CreateDirectory(folder);
        var file = PlatformSettings.ResolveBrowserPath(_path);
        if (File.Exists(file))
        {
            Load(file);
        }
    }

    public bool HasKey(string key) => _data.ContainsKey(key);

    public int GetInt(string key) => _data.TryGetValue(key, out var value) ? value.IntValue : 0;

    public float GetFloat(string key) => _data.TryGetValue(key, out var value) ? value.FloatValue : 0f;

    /// <summary>The string under the key; null when missing or when only a number is stored there.</summary>
    public string? GetString(string key) => _data.TryGetValue(key, out var value) ? value.StringValue : null;

    public void SetInt(string key, int value)
    {
        if (_data.TryGetValue(key, out var data))
        {
            data.IntValue = value;
        }
        else
        {
            _data.Add(key, new ValueData(value));
        }
    }

    public void SetFloat(string key, float value)
    {
        if (_data.TryGetValue(key, out var data))
        {
            data.FloatValue = value;
        }
        else
        {
            _data.Add(key, new ValueData(value));
        }
    }

    public void SetString(string key, string value)
    {
        if (_data.TryGetValue(key, out var data))
        {
            data.StringValue = value;
        }
        else
        {
            _data.Add(key, new ValueData(value));
        }
    }

    public void DeleteKey(string key) => _data.Remove(key);

    /// <summary>
    /// Replaces the file with the whole table, then asks the platform store to save so the browser flushes
    /// its storage. A failure to write the file reaches the caller and leaves the previous file intact.
    /// </summary>
    public void Save()
    {
        using (var buffer = new MemoryStream())
        {
            WriteTable(buffer);
            AtomicFile.Write(PlatformSettings.ResolveBrowserPath(_path), buffer.GetBuffer().AsMemory(0, (int)buffer.Length));
        }

        Preferences.SetString(PrefsKeys.FORCE_SAVE, string.Empty);
        Preferences.Save();
    }

    private void Load(string file)
    {
        try
        {
            using var stream = File.OpenRead(file);
            if (stream.Length > MAX_FILE_BYTES)
            {
                return;
            }
            var table = ReadTable(stream, stream.Length);
            foreach (var (key, value) in table)
            {
                _data.Add(key, value);
            }
        }
        catch (Exception)
        {
            // Anything that is not a readable table of ours, however it fails, starts an empty one.
        }
    }

    private static Dictionary<string, ValueData> ReadTable(Stream stream, long length)
    {
        var root = NrbfDecoder.DecodeClassRecord(stream);
        var type = root.TypeName;
        if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != DICTIONARY_TYPE)
        {
            throw new InvalidDataException("not a dictionary");
        }

        var arguments = type.GetGenericArguments();
        if (arguments.Length != 2 || arguments[0].FullName != "System.String" || arguments[1].FullName != VALUE_TYPE)
        {
            throw new InvalidDataException("not a dictionary of preference values");
        }

        var table = new Dictionary<string, ValueData>(StringComparer.Ordinal);
        // An empty dictionary may carry no pairs at all.
        if (!root.HasMember("KeyValuePairs") || root.GetArrayRecord("KeyValuePairs") is not { } pairs)
        {
            return table;
        }

        // The decoder reads no further than the file holds, but the array is allocated at the length the
        // file declares: a small file must not make it allocate gigabytes.
        var array = (SZArrayRecord<SerializationRecord>)pairs;
        if (array.Length > length / MIN_RECORD_BYTES)
        {
            throw new InvalidDataException($"declares {array.Length} pairs in {length} bytes");
        }

        foreach (var element in array.GetArray())
        {
            var pair = (ClassRecord)element!;
            var key = pair.GetString("key") ?? throw new InvalidDataException("null key");
            var value = pair.GetClassRecord("value") ?? throw new InvalidDataException("null value");
            if (value.TypeName.FullName != VALUE_TYPE)
            {
                throw new InvalidDataException("not a preference value");
            }

            table.Add(key, new ValueData(value.GetSingle("FloatValue"))
            {
                StringValue = value.GetString("StringValue"),
                IntValue = value.GetInt32("IntValue"),
            });
        }

        return table;
    }

    // The layout of a serialised generic dictionary: Version, Comparer, HashSize, KeyValuePairs.
    private void WriteTable(Stream stream)
    {
        using var writer = new NrbfWriter(stream);
        var rootId = writer.NextId();
        writer.WriteHeader(rootId);
        var library = writer.WriteLibrary(LIBRARY);
        writer.WriteSystemClass(rootId, DICTIONARY_TYPE + GENERIC_ARGUMENTS,
        [
            new NrbfMember("Version", NrbfMemberType.Int32),
            new NrbfMember("Comparer", NrbfMemberType.SystemClass(COMPARER_TYPE)),
            new NrbfMember("HashSize", NrbfMemberType.Int32),
            new NrbfMember("KeyValuePairs", NrbfMemberType.SystemClass(PAIR_TYPE + "[]")),
        ]);
        var comparerId = writer.NextId();
        var pairsId = writer.NextId();
        writer.WriteInt32(_data.Count);
        writer.WriteReference(comparerId);
        writer.WriteInt32(HashSize(_data.Count));
        writer.WriteReference(pairsId);

        writer.WriteSystemClass(comparerId, COMPARER_TYPE, []);
        writer.WriteSystemClassArray(pairsId, PAIR_TYPE, _data.Count);
        var pairClassId = 0;
        var valueClassId = 0;
        foreach (var (key, value) in _data)
        {
            var pairId = writer.NextId();
            if (pairClassId == 0)
            {
                pairClassId = pairId;
                writer.WriteSystemClass(pairId, PAIR_TYPE,
                [
                    new NrbfMember("key", NrbfMemberType.String),
                    new NrbfMember("value", NrbfMemberType.Class(VALUE_TYPE, library)),
                ]);
            }
            else
            {
                writer.WriteClassWithId(pairId, pairClassId);
            }

            writer.WriteString(key);
            var valueId = writer.NextId();
            if (valueClassId == 0)
            {
                valueClassId = valueId;
                writer.WriteClass(valueId, VALUE_TYPE, library,
                [
                    new NrbfMember("FloatValue", NrbfMemberType.Single),
                    new NrbfMember("StringValue", NrbfMemberType.String),
                    new NrbfMember("IntValue", NrbfMemberType.Int32),
                ]);
            }
            else
            {
                writer.WriteClassWithId(valueId, valueClassId);
            }

            writer.WriteSingle(value.FloatValue);
            writer.WriteString(value.StringValue);
            writer.WriteInt32(value.IntValue);
        }

        writer.WriteEnd();
    }

    // The bucket count a dictionary of this size would have: 0 when empty, else a prime not below the count.
    private static int HashSize(int count)
    {
        if (count == 0)
        {
            return 0;
        }

        var n = Math.Max(count, 3) | 1;
        while (!IsPrime(n))
        {
            n += 2;
        }

        return n;
    }

    private static bool IsPrime(int n)
    {
        for (var d = 3; d * d <= n; d += 2)
        {
            if (n % d == 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>One key's record: the three kinds of value are kept apart, so an int and a float under one key coexist.</summary>
    [Serializable]
    public sealed record class ValueData
    {
        public float FloatValue;
        public string? StringValue;
        public int IntValue;

        public ValueData(float value)
        {
            FloatValue = value;
        }

        public ValueData(string? value)
        {
            StringValue = value;
        }

        public ValueData(int value)
        {
            IntValue = value;
        }
    }
}
