/*
 * Saves settings twice through PreferenceStore, overwrites the file with bytes from
 * DamagedSaveFile.Spoil, then builds the game over the same folder and checks what it recovered.
 * The constructor hooks Record to the static Log.Written event, and Dispose must unhook it or the
 * handler would outlive the test. The collected lines are shared with whatever thread logs, so
 * they are touched under the list's own lock.
 */
using Halvora.Core;
using Halvora.Engine.Diagnostics;
using Halvora.Engine.Storage;
using Halvora.TestSupport;

namespace Halvora.Content.Tests.Scene;

/// <summary>The real game started over a save file that was damaged or edited since the last good write.</summary>
public sealed class DamagedSaveScenarioTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvora-damaged-save-").FullName;
    private readonly List<string> _lines = [];

    public DamagedSaveScenarioTests() => Log.Written += Record;

    public void Dispose()
    {
        Log.Written -= Record;
        Directory.Delete(_folder, recursive: true);
    }

    private void Record(Log.ELevel level, string message)
    {
        if (level >= Log.ELevel.Warning)
        {
            lock (_lines)
            {
                _lines.Add(message);
            }
        }
    }

    public static TheoryData<string> Kinds => [.. DamagedSaveFile.Kinds];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheGameStartsOnItsTitleWithTheLastGoodSettingsAndOneLogLine(string damage)
    {
        var path = Path.Combine(_folder, PreferenceStore.FILE_NAME);
        var store = new PreferenceStore(path);
        store.SetInt("GraphicsQuality", 1);
        store.SetFloat("MusicVolume", 0.3f);
        store.SetInt("MusicEnabled", 1);
        store.Save();
        // The second save carries a different volume, so the check below can tell the two apart:
        // 0.8 would come from the latest save, 0.3 only from the one before it.
        store.SetFloat("MusicVolume", 0.8f);
        store.Save();
        var spoiled = DamagedSaveFile.Spoil(damage, File.ReadAllBytes(path));
        File.WriteAllBytes(path, spoiled);

        // The game is disposed before the log and the files are examined, and before the folder is
        // deleted.
        using (var game = new GameSceneFixture(_folder))
        {
            game.Host.Step(60);
            var screens = game.Scene.Screens;
            Assert.True(screens.Menu.SceneObject.ActiveInHierarchy);
            Assert.True(screens.Start.SceneObject.ActiveInHierarchy);
            Assert.False(screens.Resume.SceneObject.ActiveInHierarchy);
            Assert.False(screens.Retry.SceneObject.ActiveInHierarchy);
            Assert.False(screens.Wasted.SceneObject.ActiveInHierarchy);
            Assert.Equal(0.3f, Settings.MusicVolume);
        }

        // Other tests run beside this one and log too (into this list, while it is read): only the lines
        // about this test's folder count, read from a copy taken under the lock.
        string[] lines;
        lock (_lines)
        {
            lines = [.. _lines];
        }

        var line = Assert.Single(lines, l => l.Contains(_folder, StringComparison.Ordinal));
        Assert.Contains(PreferenceStore.FILE_NAME, line);
        // Kinds with "newer" in their name are expected under their own suffix; either way the
        // file put aside must hold the spoiled bytes unchanged.
        var suffix = damage.Contains("newer", StringComparison.Ordinal) ? PreferenceStore.NEWER_SUFFIX : PreferenceStore.DAMAGED_SUFFIX;
        Assert.Equal(spoiled, File.ReadAllBytes(path + suffix));
    }
}
