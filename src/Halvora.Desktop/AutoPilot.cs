using System.Numerics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.UI;

namespace Halvora.Desktop;

/// <summary>
/// For captures and the attract loop: presses Start after a moment, then sweeps the steering point
/// left and right as a player would, and sets the crew it is given once the run is under way (and can
/// open the menu or lose every run after a moment, with a score to submit).
/// </summary>
public sealed class AutoPilot : Component
{
    public float startAfter = 0.5f;
    public int crew;
    public bool openMenuAfterStart;
    public bool defeatAfterStart;

    /// <summary>Points of score awarded just before a run is lost (so that it has a score to submit); the n-th run gets n times as many.</summary>
    public int awardScore;

    private bool _pressedStart;
    private float _runTime;
    private float _runStartedAt;
    private bool _lost;
    private int _runsLost;

    protected override void OnUpdate()
    {
        if (!_pressedStart)
        {
            if (Clock.RealTime >= startAfter)
            {
                _pressedStart = true;
                UIManager.Instance!.ButtonStart();
            }
            return;
        }
        _runTime += Clock.RealDeltaTime;
        if (crew > 0 && _runTime > 0.2f && PlayerShipManager.Instance is { } fleet && fleet.Crew < crew)
        {
            fleet.Crew = crew;
        }
        if (defeatAfterStart && PlayerShipManager.Instance is { } ships)
        {
            // Every run is lost after a moment (a retry makes a new one).
            if (_lost && ships.Crew > 0)
            {
                _lost = false;
                _runStartedAt = _runTime;
            }
            if (!_lost && _runTime - _runStartedAt > 2.5f)
            {
                _lost = true;
                _runsLost++;
                if (awardScore > 0)
                {
                    Player.ScoresManager.Instance!.Add(awardScore * _runsLost);
                }
                crew = 0;
                ships.Crew = 0;
            }
        }
        if (openMenuAfterStart && _runTime > 2.5f)
        {
            openMenuAfterStart = false;
            UIManager.Instance!.ButtonMenu();
        }
        if (Tracker.Instance is { } tracker)
        {
            var p = tracker.Point.LocalPosition;
            tracker.Point.LocalPosition = new Vector3(MathF.Sin(_runTime * 0.9f) * 3f, 1.8f + MathF.Sin(_runTime * 1.3f) * 0.8f, p.Z);
        }
    }
}
