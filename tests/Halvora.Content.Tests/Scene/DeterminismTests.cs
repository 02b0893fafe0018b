/*
 * Flies one scripted run on a freshly built game and returns the final ship positions plus the
 * tracker point, then compares such lists between runs made one after another and on two threads
 * at once.
 */
using System.Numerics;
using Halvora.Engine.Input;

namespace Halvora.Content.Tests.Scene;

/// <summary>The same seed and the same input give the same run, frame for frame: nothing reads the wall clock or an unseeded source.</summary>
public sealed class DeterminismTests
{
    private static List<Vector3> Fly()
    {
        using var game = new GameSceneFixture();
        game.Host.Step(2);
        game.Scene.Screens.Start.Click();
        game.Host.Step(60);
        PlayerShipManager.Instance!.Crew = 18;
        for (int i = 0; i < 600; i++)
        {
            // Input depends on the frame index alone: the axis is 1 for frames 0 to 89, -1 for 90
            // to 179, and so on.
            game.Host.Input.SetAxis("Horizontal", (i / 90) % 2 == 0 ? 1f : -1f);
            game.Host.Input.SetKey(Key.Up, i % 200 < 50);
            game.Host.Step();
        }
        var ships = Engine.Scene.SceneGraph.Find("PlayerShips")!.GetComponentsInChildren<PlayerShip>();
        return [.. ships.Select(s => s.Transform.Position), Tracker.Instance!.Point.Position];
    }

    [Fact]
    public void TwoRunsWithTheSameSeedAndInputAreIdentical()
    {
        var first = Fly();
        var second = Fly();
        // Keeps the comparison from passing on nearly empty lists: one entry is the tracker point,
        // so at least ten ships must be flying.
        Assert.True(first.Count > 10);
        Assert.Equal(first, second);
    }

    [Fact]
    public async Task TwoGamesPlayedAtOnceOnTwoThreadsFlyAsOneAlone()
    {
        var alone = Fly();
        var both = await Task.WhenAll(Task.Run(Fly), Task.Run(Fly));
        Assert.Equal(alone, both[0]);
        Assert.Equal(alone, both[1]);
    }
}
