using Halvora.Engine.Hosting;
using Halvora.Engine.Platform;
using Halvora.Engine.Storage;

namespace Halvora.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose()
    {
        AtomicFile.BeforeReplace = null;
        _folder.Dispose();
    }

    [Fact]
    public void AWriteThatFailedDuringPlayIsWrittenAgainAtQuit()
    {
        using var host = new HeadlessHost(dataFolder: _folder.Path);
        var path = Path.Combine(_folder.Path, PreferenceStore.FILE_NAME);
        Preferences.SetInt("points", 7);
        AtomicFile.BeforeReplace = _ => throw new IOException("No space left on device");
        host.Step(); // the end-of-frame write fails
        AtomicFile.BeforeReplace = null;
        host.Step(3); // the disk has room again, but nothing new was set
        Assert.False(File.Exists(path));

        host.Quit();
        Assert.Equal(7, new PreferenceStore(path).GetInt("points"));
    }

    [Fact]
    public void InstallingAnotherStoreFlushesThePendingChangesOfTheFirst()
    {
        var first = _folder.File("first.bin");
        Preferences.Install(new PreferenceStore(first));
        Preferences.SetInt("a", 11);
        Preferences.SetFloat("b", 1.5f);
        Preferences.SetString("c", "x");

        Preferences.Install(new PreferenceStore(_folder.File("second.bin")));
        Assert.False(Preferences.HasKey("a"));

        var reopened = new PreferenceStore(first);
        Assert.Equal(11, reopened.GetInt("a"));
        Assert.Equal(1.5f, reopened.GetFloat("b"));
        Assert.Equal("x", reopened.GetString("c"));
    }

    [Fact]
    public void TheEndOfFrameFlushMakesWritesDurable()
    {
        var path = _folder.File("prefs.bin");
        Preferences.Install(new PreferenceStore(path));
        Preferences.SetInt("a", 5);
        Preferences.DeleteKey("a");
        Preferences.SetInt("b", 6);

        Preferences.Flush();

        var reopened = new PreferenceStore(path);
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(6, reopened.GetInt("b"));
    }
}
