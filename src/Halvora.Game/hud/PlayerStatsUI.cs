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

    // Labels are made once per value and reused, so a long run allocates nothing for its numbers.
    private readonly Dictionary<int, string> _timeLabels = [];

    public void InitGame(Game game)
    {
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
        _scoresText.text = scores.ToString(CultureInfo.InvariantCulture);
        _scoresFontTimer.Activate(POP_TIME);
        _scoresFont = _fontMax;
        _scoresText.fontSize = _fontMax;
    }

    public void OnCurrentCrewChanged(int crew)
    {
        _crewText.text = string.Format(CultureInfo.InvariantCulture, crewFormat, crew);
        _crewFontTimer.Activate(POP_TIME);
        _crewFont = _fontMax;
        _crewText.fontSize = _fontMax;
    }

    public void OnCountChanged(int ships) => _shipsText.text = ships.ToString(CultureInfo.InvariantCulture);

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
            int s = (int)(Clock.Time - start);
            if (!_timeLabels.TryGetValue(s, out var label))
            {
                label = FormatTime(s);
                _timeLabels[s] = label;
            }
            _timeText.text = label;
            yield return Wait.Seconds(timeUpdateInterval);
        }
    }
}
