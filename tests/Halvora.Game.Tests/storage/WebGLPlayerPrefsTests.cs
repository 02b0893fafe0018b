/*
 * Checks WebGLPlayerPrefs, which holds its table in memory and writes it on Save as a
 * BinaryFormatter-style (NRBF) file in browser storage. The constructor reads that file, so a
 * second instance stands for the next start. The first tests cover values, the round trip and the
 * file layout. The later ones overwrite the saved file with bytes from Content or Hostile and
 * expect the old keys to be gone, or make Save fail through a blocked path or the static
 * AtomicFile.BeforeReplace hook.
 */
using System.Formats.Nrbf;
using Halvora.Engine.Platform;
using Halvora.Engine.Storage;

namespace Halvora.Tests.storage;

public sealed class WebGLPlayerPrefsTests : IDisposable
{
    private readonly PrefsFixture _fixture = new();

    public void Dispose()
    {
        // The hook is static: left in place by a test that failed halfway, it would make saves in
        // later tests throw.
        AtomicFile.BeforeReplace = null;
        _fixture.Dispose();
    }

    /// <summary>
    /// A key has one entry with separate int, float and string fields. Setting one leaves the
    /// others alone, and a field that was not set reads as 0 or null.
    /// </summary>
    [Fact]
    public void AnIntAndAFloatUnderOneKeyDoNotOverwriteEachOther()
    {
        var prefs = new WebGLPlayerPrefs();
        prefs.SetInt("k", 5);
        prefs.SetFloat("k", 2.5f);

        Assert.True(prefs.HasKey("k"));
        Assert.Equal(5, prefs.GetInt("k"));
        Assert.Equal(2.5f, prefs.GetFloat("k"));
        Assert.Null(prefs.GetString("k"));

        prefs.DeleteKey("k");
        // The second delete meets a missing key and must not throw.
        prefs.DeleteKey("k");
        Assert.False(prefs.HasKey("k"));
        Assert.Equal(0, prefs.GetInt("k"));
        Assert.Equal(0f, prefs.GetFloat("k"));
        Assert.Null(prefs.GetString("k"));
    }

    [Fact]
    public void TheTableSurvivesSaveAndReload()
    {
        var prefs = new WebGLPlayerPrefs();
        prefs.SetInt("a", -9);
        prefs.SetFloat("a", BitConverter.Int32BitsToSingle(0x7FC00001));
        prefs.SetString("a", "both");
        // The letter ë takes two bytes in UTF-8 and the emoji four, so a length counted in
        // characters would break the string on reload.
        prefs.SetString("name", "Zoë 🚀");
        prefs.SetFloat("vol", -0f);
        prefs.Save();

        var loaded = new WebGLPlayerPrefs();
        Assert.Equal(-9, loaded.GetInt("a"));
        // Compared as bits, because the payload of a NaN is lost to float comparison; the same
        // goes for the sign of -0 below.
        Assert.Equal(0x7FC00001, BitConverter.SingleToInt32Bits(loaded.GetFloat("a")));
        Assert.Equal("both", loaded.GetString("a"));
        Assert.Equal("Zoë 🚀", loaded.GetString("name"));
        Assert.Equal(0, loaded.GetInt("name"));
        Assert.Equal(unchecked((int)0x80000000), BitConverter.SingleToInt32Bits(loaded.GetFloat("vol")));
        Assert.Null(loaded.GetString("vol"));
    }

    [Fact]
    public void WritesStayInMemoryUntilSave()
    {
        var prefs = new WebGLPlayerPrefs();
        prefs.SetInt("a", 1);
        prefs.Save();
        prefs.SetInt("a", 2);
        prefs.SetInt("b", 3);

        var loaded = new WebGLPlayerPrefs();
        // The file still holds the first save: 1, not the later 2.
        Assert.Equal(1, loaded.GetInt("a"));
        Assert.False(loaded.HasKey("b"));
    }

    [Fact]
    public void TheFileIsADictionaryOfValueDataRecordsForTheSafeReader()
    {
        var prefs = new WebGLPlayerPrefs();
        prefs.SetInt("Points", 7);
        prefs.SetFloat("MusicVolume", 0.5f);
        prefs.Save();

        using var stream = File.OpenRead(_fixture.BrowserFile);
        // NrbfDecoder returns records and does not create the types they name, so the names and
        // the layout can be checked as written.
        var root = NrbfDecoder.DecodeClassRecord(stream);

        Assert.Equal("System.Collections.Generic.Dictionary`2", root.TypeName.GetGenericTypeDefinition().FullName);
        var arguments = root.TypeName.GetGenericArguments();
        Assert.Equal("System.String", arguments[0].FullName);
        Assert.Equal("Halvora.WebGLPlayerPrefs+ValueData", arguments[1].FullName);
        var pairs = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("KeyValuePairs")!).GetArray();
        var values = new Dictionary<string, ClassRecord>();
        foreach (var element in pairs)
        {
            var pair = (ClassRecord)element!;
            values.Add(pair.GetString("key")!, pair.GetClassRecord("value")!);
        }

        // Sorted, because the order of entries in a dictionary is not part of the format being
        // checked.
        Assert.Equal(["MusicVolume", "Points"], values.Keys.Order());
        var points = values["Points"];
        // The order of the fields is pinned as well as their names. Fields not set are still
        // written, as 0 or null.
        Assert.Equal(["FloatValue", "StringValue", "IntValue"], points.MemberNames);
        Assert.Equal(7, points.GetInt32("IntValue"));
        Assert.Equal(0f, points.GetSingle("FloatValue"));
        Assert.Null(points.GetString("StringValue"));
        Assert.Equal(0.5f, values["MusicVolume"].GetSingle("FloatValue"));
        Assert.Equal("Halvora.Game", values["MusicVolume"].TypeName.AssemblyName!.Name);
    }

    [Fact]
    public void AnEmptyTableSavesAndLoads()
    {
        new WebGLPlayerPrefs().Save();

        Assert.True(File.Exists(_fixture.BrowserFile));
        Assert.False(new WebGLPlayerPrefs().HasKey(""));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("another object")]
    [InlineData("a dictionary of other values")]
    public void AFileThatIsNotOurTableStartsEmptyAndIsReplacedOnSave(string content)
    {
        // A real save comes first, so that there is a file to cut in half and a folder to write
        // the replacement into.
        var good = new WebGLPlayerPrefs();
        good.SetInt("a", 1);
        good.Save();
        File.WriteAllBytes(_fixture.BrowserFile, Content(content, File.ReadAllBytes(_fixture.BrowserFile)));

        var prefs = new WebGLPlayerPrefs();
        Assert.False(prefs.HasKey("a"));

        prefs.SetInt("b", 2);
        prefs.Save();
        var loaded = new WebGLPlayerPrefs();
        Assert.Equal(2, loaded.GetInt("b"));
        // The new save replaces the unreadable file as a whole; nothing of the old table returns.
        Assert.False(loaded.HasKey("a"));
    }

    [Fact]
    public void SaveAsksThePlatformStoreToFlush()
    {
        var prefs = new WebGLPlayerPrefs();
        prefs.SetInt("a", 1);
        prefs.Save();

        // Save puts a marker key into the platform store and has it flushed, which is why nothing
        // is left unsaved there. The table's own keys stay out of that store.
        Assert.True(Preferences.HasKey("forceSave"));
        Assert.Equal("", Preferences.GetString("forceSave"));
        Assert.False(Preferences.Store.HasUnsavedChanges);
        Assert.False(Preferences.HasKey("a"));
    }

    [Fact]
    public void AFailedSaveReachesTheCallerAndSkipsTheFlushMarker()
    {
        var prefs = new WebGLPlayerPrefs();
        prefs.SetInt("a", 1);
        // A folder in the file's place makes the final replace fail.
        Directory.CreateDirectory(_fixture.BrowserFile);

        Assert.ThrowsAny<IOException>(prefs.Save);
        Assert.False(Preferences.HasKey("forceSave"));
        // GetFiles leaves out folders, so the one blocking the path does not count, while a
        // temporary file left by the failed save would.
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_fixture.BrowserFile)!));
    }

    [Fact]
    public void AKillDuringSaveLeavesThePreviouslySavedTable()
    {
        var prefs = new WebGLPlayerPrefs();
        prefs.SetInt("Points", 100);
        prefs.Save();
        prefs.SetInt("Points", 999);
        // The hook runs before the finished file takes the old one's place, so throwing here
        // stands for a process that dies between the two steps.
        AtomicFile.BeforeReplace = _ => throw new ProcessKilled();

        Assert.Throws<ProcessKilled>(prefs.Save);
        AtomicFile.BeforeReplace = null;

        Assert.Equal(100, new WebGLPlayerPrefs().GetInt("Points"));
    }

    [Theory]
    [InlineData("declares 100,000,000 pairs")]
    [InlineData("declares 2,000,000,000 pairs")]
    [InlineData("a key declared 2 GB long")]
    [InlineData("the header declares a huge root id")]
    [InlineData("random bytes after a valid header")]
    [InlineData("random bytes")]
    [InlineData("every byte 0xFF")]
    public void AnyFileIsReadInBoundedMemory(string kind)
    {
        var good = new WebGLPlayerPrefs();
        // Twelve entries: DeclarePairs and SetPairCount rely on this number, and Hostile looks for
        // "key0".
        for (int i = 0; i < 12; i++)
        {
            good.SetInt("key" + i, i);
        }
        good.Save();
        var bytes = Hostile(kind, File.ReadAllBytes(_fixture.BrowserFile));
        File.WriteAllBytes(_fixture.BrowserFile, bytes);

        // Counts what this thread allocates in total, including memory already freed, so a huge
        // array that is dropped at once still shows. An array of 100,000,000 references alone
        // takes 800 MB in a 64-bit process, far above the 4 MB limit.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var prefs = new WebGLPlayerPrefs();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(allocated < 4 * 1024 * 1024, $"reading {bytes.Length} bytes allocated {allocated / 1024} KB");
        // Two of the files still hold the twelve real pairs, yet key3 must be absent: a file with
        // false sizes is not loaded in part.
        Assert.False(prefs.HasKey("key3"));
    }

    /// <summary>A saved table edited so that its sizes lie; what was read must stay in proportion to the file.</summary>
    private static byte[] Hostile(string kind, byte[] good)
    {
        var bytes = (byte[])good.Clone();
        // A fixed seed, so a failure with random bytes can be repeated.
        var random = new Random(7);
        switch (kind)
        {
            case "declares 100,000,000 pairs":
                return DeclarePairs(bytes, 100_000_000);
            case "declares 2,000,000,000 pairs":
                return DeclarePairs(bytes, 2_000_000_000);
            case "a key declared 2 GB long":
            {
                // The first key string record: type 6, an id, then the 7-bit length of "key0".
                int at = IndexOf(bytes, [4, (byte)'k', (byte)'e', (byte)'y', (byte)'0']);
                // Four bytes of 0xFF give 28 set bits and 0x07 three more, with the high bit of a
                // byte meaning that another follows: 2,147,483,647 in all.
                return [.. bytes[..at], 0xFF, 0xFF, 0xFF, 0xFF, 0x07, .. bytes[(at + 1)..]];
            }
            case "the header declares a huge root id":
                // Byte 0 is the record type of the header and the next four bytes are the root id.
                BitConverter.GetBytes(int.MaxValue).CopyTo(bytes, 1);
                return bytes;
            case "random bytes after a valid header":
                // The header takes 17 bytes, one for the type and four ints, and stays intact so
                // that the reader gets past it.
                random.NextBytes(bytes.AsSpan(17));
                return bytes;
            case "random bytes":
                random.NextBytes(bytes);
                return bytes;
            case "every byte 0xFF":
                Array.Fill(bytes, (byte)0xFF);
                return bytes;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    /// <summary>
    /// A well-formed file whose pairs array declares <paramref name="count"/> elements: the real pairs
    /// and then one record that stands for all the remaining ones as nulls (type 14 and a count).
    /// </summary>
    private static byte[] DeclarePairs(byte[] bytes, int count)
    {
        SetPairCount(bytes, count);
        // The null record goes in before the final byte, which ends the message. For 100,000,000
        // declared pairs it stands for 99,999,988 nulls, so the count adds up.
        return [.. bytes[..^1], 14, .. BitConverter.GetBytes(count - 12), bytes[^1]];
    }

    /// <summary>Overwrites the length of the pairs array: record type 7, its id, single-dimension (0), rank 1, length.</summary>
    private static void SetPairCount(byte[] bytes, int count)
    {
        for (int i = 0; i + 18 <= bytes.Length; i++)
        {
            // A byte of 7 can turn up anywhere, so the array kind, the rank and the length 12 have
            // to match as well. The offsets follow from one type byte, a four-byte id, one kind
            // byte and a four-byte rank.
            if (bytes[i] == 7 && bytes[i + 5] == 0 && BitConverter.ToInt32(bytes, i + 6) == 1 && BitConverter.ToInt32(bytes, i + 10) == 12)
            {
                BitConverter.GetBytes(count).CopyTo(bytes, i + 10);
                return;
            }
        }
        // Fails here if the layout or the number of entries changes, instead of testing a file
        // that was never edited.
        throw new InvalidOperationException("no pairs array in the file");
    }

    private static int IndexOf(byte[] bytes, byte[] pattern) => bytes.AsSpan().IndexOf(pattern) is var i and >= 0 ? i : throw new InvalidOperationException("pattern not found");

    /// <summary>
    /// The last two kinds are readable files with the wrong root. The dictionary is the harder
    /// case, as it differs from the real table in its value type, so checking for a dictionary
    /// alone would not reject it.
    /// </summary>
    private static byte[] Content(string kind, byte[] good) => kind switch
    {
        "garbage" => "definitely not a binary table"u8.ToArray(),
        "empty" => [],
        "truncated" => good[..(good.Length / 2)],
        "another object" => Serialised("Halvora.SomethingElse", []),
        "a dictionary of other values" => Serialised(
            "System.Collections.Generic.Dictionary`2[[System.String, mscorlib],[System.Int32, mscorlib]]",
            [new NrbfMember("Version", NrbfMemberType.Int32)]),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>
    /// Writes a minimal file: header, one root object and the end record. The values must follow in
    /// the order of the declared members, and each is written as the int 1, so only Int32 members
    /// fit.
    /// </summary>
    private static byte[] Serialised(string typeName, NrbfMember[] intMembers)
    {
        var stream = new MemoryStream();
        // The writer is disposed before ToArray, so anything it still holds is in the stream; a
        // closed MemoryStream can still be copied out.
        using (var writer = new NrbfWriter(stream))
        {
            var root = writer.NextId();
            writer.WriteHeader(root);
            writer.WriteSystemClass(root, typeName, intMembers);
            foreach (var _ in intMembers)
            {
                writer.WriteInt32(1);
            }

            writer.WriteEnd();
        }

        return stream.ToArray();
    }

    /// <summary>
    /// A type of its own, so Assert.Throws, which wants the exact type, cannot mistake an ordinary
    /// I/O error for the simulated kill.
    /// </summary>
    private sealed class ProcessKilled : Exception
    {
    }
}
