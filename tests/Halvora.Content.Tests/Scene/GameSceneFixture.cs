using Halvora.Content.Audio;
using Halvora.Content.Scene;
using Halvora.Engine.Hosting;

namespace Halvora.Content.Tests.Scene;

/// <summary>The real game scene on the headless host, with the audio synthesised once per test process.</summary>
public sealed class GameSceneFixture : IDisposable
{
    /// <param name="dataFolder">the user data folder; a fresh one when null</param>
    /// <param name="beforeBuild">runs on the store before the scene starts up (a player's earlier state)</param>
    public GameSceneFixture(string? dataFolder = null, Action? beforeBuild = null)
    {
        Host = new HeadlessHost(frameTime: 1f / 60f, seed: 3, dataFolder: dataFolder);
        Core.Settings.ResetForTests();
        if (beforeBuild != null)
        {
            CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
            beforeBuild();
        }
        Scene = GameScene.Build(Audio.GameAudioFixture.Shared);
    }

    public HeadlessHost Host { get; }

    public GameScene.Handles Scene { get; }

    /// <summary>Empties the gates' choice lists: gates still stand but change nothing, for tests of other things that count the crew.</summary>
    public void ClearGateChoices()
    {
        foreach (var list in Scene.GateModules.Lists.Values)
        {
            list.items.Clear();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Core.Settings.ResetForTests();
    }
}
