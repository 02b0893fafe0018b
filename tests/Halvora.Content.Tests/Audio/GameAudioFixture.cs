using Halvora.Content.Audio;

namespace Halvora.Content.Tests.Audio;

/// <summary>Synthesises the game's audio once for all tests of a class.</summary>
public sealed class GameAudioFixture
{
    public GameAudio Audio { get; } = GameAudio.Build();
}
