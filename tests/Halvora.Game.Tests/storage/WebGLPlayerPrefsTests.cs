using System.Formats.Nrbf;
using Halvora.Engine.Platform;
using Halvora.Engine.Storage;

namespace Halvora.Tests.storage;

public sealed class WebGLPlayerPrefsTests : IDisposable
{
    private readonly PrefsFixture _fixture = new();

    public void Dispose()
    {
        AtomicFile.BeforeReplace = null;
        _fixture.Dispose();
    }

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
        prefs.SetString("name", "Zoë 🚀");
        prefs.SetFloat("vol", -0f);
        prefs.Save();

        var loaded = new WebGLPlayerPrefs();
        Assert.Equal(-9, loaded.GetInt("a"));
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

        Assert.Equal(["MusicVolume", "Points"], values.Keys.Order());
        var points = values["Points"];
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
        Assert.False(loaded.HasKey("a"));
    }

    [Fact]
    public void SaveAsksThePlatformStoreToFlush()
    {
        var prefs = new WebGLPlayerPrefs();
        prefs.SetInt("a", 1);
        prefs.Save();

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
        Assert.Empty(Directory.GetFiles(Path.GetDirectoryName(_fixture.BrowserFile)!));
    }

    [Fact]
    public void AKillDuringSaveLeavesThePreviouslySavedTable()
    {
        var prefs = new WebGLPlayerPrefs();
        prefs.SetInt("Points", 100);
        prefs.Save();
        prefs.SetInt("Points", 999);
        AtomicFile.BeforeReplace = _ => throw new ProcessKilled();

        Assert.Throws<ProcessKilled>(prefs.Save);
        AtomicFile.BeforeReplace = null;

        Assert.Equal(100, new WebGLPlayerPrefs().GetInt("Points"));
    }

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

    private static byte[] Serialised(string typeName, NrbfMember[] intMembers)
    {
        var stream = new MemoryStream();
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

    private sealed class ProcessKilled : Exception
    {
    }
}
