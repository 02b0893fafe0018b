using Halvora.Engine.Audio;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>Returns a positional sound source to its pool once its clip has played, counted on the game clock.</summary>
public sealed class SoundPooler : Component
{
    /// <summary>The source on the same scene object.</summary>
    public AudioSource source = null!;

    protected override void OnEnable() => StartRoutine(Waiter());

    private IEnumerator<Wait> Waiter()
    {
        yield return Wait.Seconds(source.clip?.Length ?? 0f);
        this.Release();
    }
}
