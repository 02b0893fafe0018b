using Halvora.Engine.Platform;
using Halvora.Engine.Storage;
using Halvora.TestSupport;

namespace Halvora.Engine.Tests.Storage;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly RecordingStorageLog _log = new();

    private string StorePath => _folder.File(PreferenceStore.FILE_NAME);

    public void Dispose()
    {
        AtomicFile.BeforeReplace = null;
        _folder.Dispose();
    }

    private PreferenceStore Open() => new(StorePath, _log);

    [Fact]
    public void ValuesOfEveryKindSurviveReopening()
    {
        var store = Open();
        store.SetInt("count", -42);
        store.SetFloat("volume", 0.75f);
        store.SetString("name", "Zoë 🚀");
        store.SetString("", "empty key");
        store.SetString("blank", "");
        Assert.True(store.Save());

        var again = Open();
        Assert.Equal(-42, again.GetInt("count"));
        Assert.Equal(0.75f, again.GetFloat("volume"));
        Assert.Equal("Zoë 🚀", again.GetString("name"));
        Assert.Equal("empty key", again.GetString(""));
        Assert.True(again.HasKey("blank"));
        Assert.Equal("", again.GetString("blank"));
        Assert.Empty(_log.Warnings);
        Assert.Empty(_log.Errors);
    }

    [Theory]
    [InlineData(0x00000000)] // +0
    [InlineData(unchecked((int)0x80000000))] // -0
    [InlineData(0x00000001)] // smallest subnormal
    [InlineData(0x7F7FFFFF)] // largest finite
    [InlineData(0x7F800000)] // +infinity
    [InlineData(0x7FC00001)] // quiet NaN with a payload
    [InlineData(unchecked((int)0xFF800001))] // signalling NaN, negative
    [InlineData(0x3DCCCCCD)] // 0.1f
    public void FloatsRoundTripBitExactly(int bits)
    {
        var store = Open();
        store.SetFloat("f", BitConverter.Int32BitsToSingle(bits));
        store.Save();

        Assert.Equal(bits, BitConverter.SingleToInt32Bits(Open().GetFloat("f")));
    }

    [Fact]
    public void MissingKeysAndOtherKindsReadAsDefaults()
    {
        var store = Open();
        store.SetFloat("k", 2.5f);

        Assert.False(store.HasKey("missing"));
        Assert.Equal(0, store.GetInt("missing"));
        Assert.Equal(0f, store.GetFloat("missing"));
        Assert.Equal("", store.GetString("missing"));
        Assert.Equal(0, store.GetInt("k"));
        Assert.Equal("", store.GetString("k"));

        store.SetInt("k", 7);
        Assert.Equal(7, store.GetInt("k"));
        Assert.Equal(0f, store.GetFloat("k"));
    }

    [Fact]
    public void DeletedKeysStayDeletedAfterReopening()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        store.DeleteKey("a");
        store.DeleteKey("never there");
        store.Save();

        var again = Open();
        Assert.False(again.HasKey("a"));
        Assert.Equal(2, again.GetInt("b"));
    }

    [Fact]
    public void FlushWritesPendingChangesAndNothingElse()
    {
        var store = Open();
        store.Flush();
        Assert.False(File.Exists(StorePath));

        store.SetInt("a", 1);
        Assert.True(store.HasUnsavedChanges);
        store.Flush();
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1, Open().GetInt("a"));

        // Setting the same value again is not a change.
        var written = File.GetLastWriteTimeUtc(StorePath);
        File.SetLastWriteTimeUtc(StorePath, written.AddHours(-1));
        store.SetInt("a", 1);
        Assert.False(store.HasUnsavedChanges);
        store.Flush();
        Assert.Equal(written.AddHours(-1), File.GetLastWriteTimeUtc(StorePath));
    }

    [Fact]
    public void ACrashBetweenWriteAndRenameLeavesThePreviousValues()
    {
        var store = Open();
        store.SetInt("points", 100);
        store.SetString("name", "old");
        store.Save();

        store.SetInt("points", 999);
        store.SetString("name", "new");
        string? temp = null;
        AtomicFile.BeforeReplace = path =>
        {
            temp = path;
            throw new ProcessKilled();
        };
        Assert.Throws<ProcessKilled>(() => store.Save());
        AtomicFile.BeforeReplace = null;

        // The new content reached the temporary file, but the store's file still holds the last good state.
        Assert.True(File.Exists(temp));
        var after = Open();
        Assert.Equal(100, after.GetInt("points"));
        Assert.Equal("old", after.GetString("name"));
        Assert.Empty(_log.Warnings);

        // The next session writes over the leftover temporary file.
        after.SetInt("points", 5);
        Assert.True(after.Save());
        Assert.Equal(5, Open().GetInt("points"));
    }

    [Fact]
    public void AFailedWriteKeepsTheOldFileAndThePendingChanges()
    {
        var store = Open();
        store.SetInt("points", 100);
        store.Save();

        store.SetInt("points", 200);
        AtomicFile.BeforeReplace = _ => throw new IOException("No space left on device");
        Assert.False(store.Save());
        store.Flush();
        Assert.False(store.Save());

        Assert.Single(_log.Errors);
        Assert.Contains("No space left on device", _log.Errors[0]);
        Assert.False(File.Exists(StorePath + AtomicFile.TEMP_SUFFIX));
        Assert.Equal(100, Open().GetInt("points"));
        Assert.Equal(200, store.GetInt("points"));
        Assert.True(store.HasUnsavedChanges);

        AtomicFile.BeforeReplace = null;
        Assert.True(store.Save());
        Assert.Equal(200, Open().GetInt("points"));
    }

    [Theory]
    [InlineData("garbage")]
    [InlineData("empty")]
    [InlineData("truncated")]
    [InlineData("cut after the header")]
    [InlineData("one byte flipped")]
    [InlineData("checksum flipped")]
    [InlineData("bytes appended")]
    public void ADamagedFileIsKeptAsideReportedAndTheStoreStartsEmpty(string damage)
    {
        var store = Open();
        store.SetInt("points", 100);
        store.SetString("name", "pilot");
        store.Save();
        var damaged = Spoil(damage, File.ReadAllBytes(StorePath));
        File.WriteAllBytes(StorePath, damaged);

        var after = Open();

        Assert.False(after.HasKey("points"));
        Assert.False(File.Exists(StorePath));
        var aside = StorePath + PreferenceStore.DAMAGED_SUFFIX;
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        var warning = Assert.Single(_log.Warnings);
        Assert.Contains(aside, warning);

        // New writes go to a fresh file and never touch the copy kept aside.
        after.SetInt("points", 1);
        Assert.True(after.Save());
        Assert.Equal(1, Open().GetInt("points"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Fact]
    public void ASecondDamagedFileDoesNotReplaceTheFirstOneKeptAside()
    {
        File.WriteAllText(StorePath, "first");
        Open();
        File.WriteAllText(StorePath, "second");
        Open();

        Assert.Equal("first", File.ReadAllText(StorePath + PreferenceStore.DAMAGED_SUFFIX));
        Assert.Equal("second", File.ReadAllText(StorePath + PreferenceStore.DAMAGED_SUFFIX + ".1"));
        Assert.Equal(2, _log.Warnings.Count);
    }

    [Fact]
    public void TheStoreCreatesItsFolder()
    {
        var path = Path.Combine(_folder.Path, "a", "b", PreferenceStore.FILE_NAME);
        var store = new PreferenceStore(path, _log);
        store.SetInt("x", 3);

        Assert.True(store.Save());
        Assert.Equal(3, new PreferenceStore(path, _log).GetInt("x"));
    }

    [Theory]
    [InlineData("truncated", PreferenceStore.DAMAGED_SUFFIX)]
    [InlineData("zero length", PreferenceStore.DAMAGED_SUFFIX)]
    [InlineData("one bit flipped", PreferenceStore.DAMAGED_SUFFIX)]
    [InlineData("re-signed with a bad string length prefix", PreferenceStore.DAMAGED_SUFFIX)]
    [InlineData("re-signed with a string longer than the file", PreferenceStore.DAMAGED_SUFFIX)]
    [InlineData("re-signed with a count of two billion", PreferenceStore.DAMAGED_SUFFIX)]
    [InlineData("re-signed with an unknown value kind", PreferenceStore.DAMAGED_SUFFIX)]
    [InlineData("re-signed with invalid text", PreferenceStore.DAMAGED_SUFFIX)]
    [InlineData("of a newer format version", PreferenceStore.NEWER_SUFFIX)]
    public void ADamagedFileIsKeptAsideAndTheStoreStartsFromTheLastGoodGeneration(string damage, string suffix)
    {
        var store = Open();
        store.SetInt("points", 100);
        store.Save();
        store.SetInt("points", 200);
        store.SetString("name", "pilot");
        store.Save();
        var spoiled = DamagedSaveFile.Spoil(damage, File.ReadAllBytes(StorePath));
        File.WriteAllBytes(StorePath, spoiled);

        var after = Open();

        // The generation before the damaged one, reported in one line; the damaged bytes kept as they were.
        Assert.Equal(100, after.GetInt("points"));
        Assert.False(after.HasKey("name"));
        var aside = StorePath + suffix;
        Assert.Equal(spoiled, File.ReadAllBytes(aside));
        var line = Assert.Single(_log.Warnings);
        Assert.Contains(aside, line);
        Assert.Contains("backup", line);
        Assert.Empty(_log.Errors);

        // The store writes its file again at once, and later writes never touch the copy kept aside.
        after.Flush();
        Assert.Equal(100, Open().GetInt("points"));
        after.SetInt("points", 300);
        after.Save();
        after.SetInt("points", 400);
        after.Save();
        Assert.Equal(400, Open().GetInt("points"));
        Assert.Equal(spoiled, File.ReadAllBytes(aside));
        Assert.Single(_log.Warnings);
    }

    [Fact]
    public void EachWriteKeepsThePreviousFileAsTheBackup()
    {
        var store = Open();
        store.SetInt("points", 1);
        store.Save();
        Assert.False(File.Exists(StorePath + PreferenceStore.BACKUP_SUFFIX));
        store.SetInt("points", 2);
        store.Save();
        store.SetInt("points", 3);
        store.Save();

        Assert.Equal(2, new PreferenceStore(StorePath + PreferenceStore.BACKUP_SUFFIX, _log).GetInt("points"));
        Assert.Equal(3, Open().GetInt("points"));
    }

    [Fact]
    public void AWriteCutBetweenItsRenamesStartsFromTheBackupAndRestoresTheFile()
    {
        var store = Open();
        store.SetInt("points", 1);
        store.Save();
        store.SetInt("points", 2);
        store.Save();
        File.Delete(StorePath);

        var after = Open();
        Assert.Equal(1, after.GetInt("points"));
        Assert.Single(_log.Warnings);
        after.Flush();
        Assert.Equal(1, new PreferenceStore(StorePath, new RecordingStorageLog()).GetInt("points"));
    }

    [Fact]
    public void ANewerBackupIsKeptAsideTooAndNeverWrittenOver()
    {
        var store = Open();
        store.SetInt("points", 1);
        store.Save();
        store.SetInt("points", 2);
        store.Save();
        var backup = StorePath + PreferenceStore.BACKUP_SUFFIX;
        var newer = DamagedSaveFile.Spoil("of a newer format version", File.ReadAllBytes(backup));
        File.WriteAllBytes(backup, newer);
        File.WriteAllBytes(StorePath, newer);

        var after = Open();
        after.SetInt("points", 5);
        after.Save();
        after.SetInt("points", 6);
        after.Save();

        Assert.Equal(newer, File.ReadAllBytes(StorePath + PreferenceStore.NEWER_SUFFIX));
        Assert.Equal(newer, File.ReadAllBytes(backup + PreferenceStore.NEWER_SUFFIX));
        Assert.Equal(6, Open().GetInt("points"));
    }

    private static byte[] Spoil(string damage, byte[] good) => damage switch
    {
        "garbage" => "this is not a preference file at all, just text"u8.ToArray(),
        "empty" => [],
        "truncated" => good[..(good.Length - 5)],
        "cut after the header" => good[..12],
        "one byte flipped" => Flip(good, good.Length / 2),
        "checksum flipped" => Flip(good, good.Length - 1),
        "bytes appended" => [.. good, 0],
        _ => throw new ArgumentOutOfRangeException(nameof(damage)),
    };

    private static byte[] Flip(byte[] bytes, int index)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x20;
        return copy;
    }

    private sealed class ProcessKilled : Exception
    {
    }
}
