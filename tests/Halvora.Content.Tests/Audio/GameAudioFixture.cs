using Halvora.Content.Audio;

namespace Halvora.Content.Tests.Audio;

/// <summary>The game's audio, synthesised once per test process and shared by every test that needs it.</summary>
public sealed class GameAudioFixture
{
    private static readonly Lazy<GameAudio> _shared = new(GameAudio.Build);

    /// <summary>The one synthesis of this test process.</summary>
    public static GameAudio Shared => _shared.Value;

    public GameAudio Audio => Shared;
}
