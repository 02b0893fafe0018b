using System.Globalization;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;
using Halvora.Player;

namespace Halvora.UI;

/// <summary>
/// The run's score, time, crew and ship count while a run is on; the score and crew numbers pop (grow,
/// then shrink back on the game clock) when they change.
/// </summary>
public sealed class PlayerStatsUI : Component, IGameInitializer
{
    /// <summary>Seconds of game clock between two refreshes of the time label.</summary>
    public float timeUpdateInterval = 0.25f;
    public string crewFormat = "Crew {0}";

    /// <summary>Seconds of game clock a pop lasts.</summary>
    private const float POP_TIME = 0.5f;

    private Text _scoresText = null!;
    private Text _timeText = null!;
    private Text _crewText = null!;
    private Text _shipsText = null!;
    private readonly float _fontMax = 90f;
    private readonly float _fontMin = 60f;
    private float _scoresFont = 60f;
    private float _crewFont = 60f;
    private readonly Timer _scoresFontTimer = new();
    private readonly Timer _crewFontTimer = new();
    private PlayerShipManager? _fleet;
    private ScoresManager? _scores;

    // Labels are made once per value, most of them before the first run (an hour of time, the crew of a
    // full fleet of the largest class, a long run's score in the tens that every award comes in), so that
    // play allocates nothing for its numbers.
    private const int TIME_LABELS = 3600;
    private const int CREW_LABELS = 5121;
    private const int SCORE_LABELS = 20000;
    private const int SCORE_STEP = 10;
    private const int SHIP_LABELS = 64;
    private NumberLabels _timeLabels = null!;
    private NumberLabels _crewLabels = null!;
    private NumberLabels _scoreLabels = null!;
    private NumberLabels _shipLabels = null!;

    public void InitGame(Game game)
    {
        var crewFormat = this.crewFormat;
        _timeLabels = new NumberLabels(FormatTime, TIME_LABELS);
        _crewLabels = new NumberLabels(crew => string.Format(CultureInfo.InvariantCulture, crewFormat, crew), CREW_LABELS);
        _scoreLabels = new NumberLabels(static n => n.ToString(CultureInfo.InvariantCulture), SCORE_LABELS, SCORE_STEP);
        _shipLabels = new NumberLabels(static n => n.ToString(CultureInfo.InvariantCulture), SHIP_LABELS);
        _scoresText = game.ScoresText;
        _timeText = game.TimeText;
        _crewText = game.CrewText;
        _shipsText = game.ShipsText;
        _fleet = PlayerShipManager.Instance;
        _scores = ScoresManager.Instance;
        if (_fleet != null)
        {
            _fleet.OnCurrentCrewChanged += OnCurrentCrewChanged;
            _fleet.OnCountChanged += OnCountChanged;
        }
        if (_scores != null)
        {
            _scores.OnScoresChanged += OnScoresChanged;
        }
    }

    public void StartGame()
    {
        OnScoresChanged(ScoresManager.Instance?.Scores ?? 0);
        OnCurrentCrewChanged(PlayerShipManager.Instance?.Crew ?? 0);
        OnCountChanged(PlayerShipManager.Instance?.ShipsCount ?? 0);
        StopAllRoutines();
        StartRoutine(TimeRoutine());
    }

    public void OnScoresChanged(int scores)
    {
        _scoresText.text = _scoreLabels[scores];
        _scoresFontTimer.Activate(POP_TIME);
        _scoresFont = _fontMax;
        _scoresText.fontSize = _fontMax;
    }

    public void OnCurrentCrewChanged(int crew)
    {
        _crewText.text = _crewLabels[crew];
        _crewFontTimer.Activate(POP_TIME);
        _crewFont = _fontMax;
        _crewText.fontSize = _fontMax;
    }

    public void OnCountChanged(int ships) => _shipsText.text = _shipLabels[ships];

    /// <summary>"{0}:{1:D2}" of whole seconds: 187 s is 3:07.</summary>
    public static string FormatTime(int seconds) =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1:D2}", seconds / 60, seconds % 60);

    protected override void OnUpdate()
    {
        _scoresFont = Pop(_scoresText, _scoresFont, _scoresFontTimer);
        _crewFont = Pop(_crewText, _crewFont, _crewFontTimer);
    }

    protected override void OnDestroy()
    {
        if (_fleet != null && _fleet.Exists)
        {
            _fleet.OnCurrentCrewChanged -= OnCurrentCrewChanged;
            _fleet.OnCountChanged -= OnCountChanged;
        }
        if (_scores != null && _scores.Exists)
        {
            _scores.OnScoresChanged -= OnScoresChanged;
        }
    }

    private float Pop(Text label, float size, Timer timer)
    {
        if (size <= _fontMin)
        {
            return size;
        }
        float p = timer.Progress;
        float e = Math.Clamp(1f - (1f - p) * (1f - p), 0f, 1f);
        size = _fontMax + (_fontMin - _fontMax) * e;
        label.fontSize = size;
        return size;
    }

    private IEnumerator<Wait> TimeRoutine()
    {
        float start = Clock.Time;
        while (true)
        {
            _timeText.text = _timeLabels[(int)(Clock.Time - start)];
            yield return Wait.Seconds(timeUpdateInterval);
        }
    }
}
