using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;

namespace Halvora;

/// <summary>
/// A timed boost on the run coordinator's object: <see cref="Activate"/> starts it, or restarts it
/// silently when it runs; its indicator shows the time left in 0.1 s steps of game time.
/// </summary>
public abstract class BoostManager : Component, IGameInitializer
{
    private const float TICK = 0.1f;

    /// <summary>Seconds of game time the boost lasts.</summary>
    public float duration = 7f;

    /// <summary>Shown during the boost; its fill shows the time left.</summary>
    public Image effectImage = null!;

    private readonly Timer _timer = new();
    private bool _running;
    private double _startedAt;

    /// <summary>The boost runs now.</summary>
    public bool IsRunning => _running;

    /// <summary>Game time at which the boost (re)started last.</summary>
    public double StartedAt => _startedAt;

    /// <summary>The boost's glow colour.</summary>
    public abstract Color BoostColor { get; }

    public virtual void InitGame(Game game)
    {
        Publish();
        effectImage.SceneObject.SetActive(false);
    }

    public virtual void StartGame()
    {
        effectImage.SceneObject.SetActive(false);
        StopAllRoutines();
        _running = false;
    }

    /// <summary>Starts the boost, or restarts it without an end event when it runs.</summary>
    public void Activate()
    {
        StopAllRoutines();
        StartRoutine(BoostUp());
    }

    protected abstract void Publish();

    /// <summary>Raises the start or end of the boost; subclasses set their own state first.</summary>
    protected abstract void Raise(bool value);

    private IEnumerator<Wait> BoostUp()
    {
        effectImage.SceneObject.SetActive(true);
        _running = true;
        _startedAt = Clock.TimeAsDouble;
        Raise(true);
        _timer.Activate(duration);
        while (!_timer.IsFinished)
        {
            yield return Wait.Seconds(TICK);
            effectImage.fillAmount = 1f - _timer.Progress;
        }
        _running = false;
        Raise(false);
        effectImage.SceneObject.SetActive(false);
    }
}
