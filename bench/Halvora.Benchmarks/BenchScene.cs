using Halvora.Content.Audio;
using Halvora.Content.Scene;

namespace Halvora.Benchmarks;

/// <summary>The real scene of a player who owns every ship class, bought through the store's own path.</summary>
internal static class BenchScene
{
    public static GameScene.Handles BuildWithEveryShip(GameAudio audio)
    {
        CustomPlayerPrefs.Initialize(new DefaultPlayerPrefs());
        PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 10_000_000);
        var scene = GameScene.Build(audio);
        foreach (var card in scene.Cards.Ships.Cards)
        {
            if (!card.IsPurchased())
            {
                card.Purchase();
            }
        }
        return scene;
    }
}
