using Halvora.Engine.Storage;

namespace Halvora.Engine.Tests.Storage;

public sealed class PreferencesTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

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
