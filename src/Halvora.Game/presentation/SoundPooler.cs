using Halvora.Engine.Audio;
using Halvora.Engine.Scene;

namespace Halvora;

/// <summary>Returns a positional sound source to its pool once its clip has played, counted on the game clock.</summary>
public sealed class SoundPooler : Component
{
    /// <summary>The source on the same scene object.</summary>
    public AudioSource source = null!;

    // Polled rather than a timed routine: a sound is played for every shot, and a routine would allocate each time.
    private readonly Timer _timer = new();

    protected override void OnEnable() => _timer.Activate(source.clip?.Length ?? 0f);

    protected override void OnUpdate()
    {
        if (_timer.IsFinished)
        {
            this.Release();
        }
    }
}
