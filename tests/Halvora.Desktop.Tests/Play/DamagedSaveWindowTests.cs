/*
 * Runs the game on a data folder whose save was spoiled beforehand, quits it from the title by
 * mouse, then checks its output and the files left behind. The folder callback sets `store` and
 * `spoiled`, which the closing asserts read.
 */
using Halvora.Engine.Storage;
using Halvora.TestSupport;

namespace Halvora.Desktop.Tests.Play;

/// <summary>The real game over a hand-edited save file: it opens on its title, says so once, and keeps the file.</summary>
public class DamagedSaveWindowTests
{
    [WindowFact]
    public void AHandEditedSaveFileIsKeptAsideAndTheGameOpensOnItsTitle()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "window tests need a display (run under xvfb-run)");
        string? store = null;
        byte[] spoiled = [];
        using var game = GameProcess.Start([], folders =>
        {
            var data = Path.Combine(folders.DataHome, "Halvora");
            store = Path.Combine(data, PreferenceStore.FILE_NAME);
            // Two saves with different volumes, so the value read at the end tells which one
            // survived: 0.3 from the first, 0.8 from the second, whose bytes are then spoiled.
            var good = new PreferenceStore(store);
            good.SetFloat("MusicVolume", 0.3f);
            good.Save();
            good.SetFloat("MusicVolume", 0.8f);
            good.Save();
            spoiled = DamagedSaveFile.Spoil("re-signed with a bad string length prefix", File.ReadAllBytes(store));
            File.WriteAllBytes(store, spoiled);
        });
        var window = game.WaitForWindow(TimeSpan.FromSeconds(90));
        // Both counts must hold in one capture: over 8000 bright pixels in the 680 × 110 heading
        // area and over 6000 blue ones in the 320 × 50 START area.
        window.WaitFor(s => s.Count(300, 110, 980, 220, static c => c.R + c.G + c.B > 450) > 8000
            && s.Count(480, 295, 800, 345, static c => c.B > 200 && c.G > 120 && c.R < 140) > 6000,
            TimeSpan.FromSeconds(120), "the title menu");

        window.Click(640, 395); // QUIT
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(20)));
        // Read after the exit, when the game can add no more lines; silence fails as surely as a
        // repeated message.
        var lines = game.Output.Split('\n').Where(l => l.Contains(PreferenceStore.FILE_NAME, StringComparison.Ordinal)).ToList();
        Assert.True(lines.Count == 1, "expected one line about the save file:\n" + game.Output);
        Assert.Equal(spoiled, File.ReadAllBytes(store + PreferenceStore.DAMAGED_SUFFIX));
        Assert.Equal(0.3f, new PreferenceStore(store!).GetFloat("MusicVolume"));
    }
}
