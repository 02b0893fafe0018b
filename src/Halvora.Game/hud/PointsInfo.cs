using System.Globalization;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Player;

namespace Halvora.UI;

/// <summary>
/// The points balance, counting up (or down) to a new balance after a short delay on the real clock,
/// with a label for the points just earned.
/// </summary>
public sealed class PointsInfo : Component
{
    /// <summary>Seconds of real time after the display is enabled before it starts counting.</summary>
    public float initialDelay = 0.5f;
    public string addedPointsFormat = "+{0}";
    public Text addedPointsText = null!;
    public Text pointsText = null!;

    private int _points;
    private int _newPoints;
    private readonly UnscaledTimer _timer = new();

    /// <summary>The value shown now.</summary>
    public int Shown => _points;

    protected override void OnCreate()
    {
        var manager = PointsManager.Instance!;
        _points = _newPoints = manager.Points;
        addedPointsText.SceneObject.SetActive(false);
        pointsText.text = _points.ToString(CultureInfo.InvariantCulture);
        manager.OnChanged += OnPointsChanged;
    }

    protected override void OnEnable() => _timer.Activate(initialDelay);

    protected override void OnDestroy()
    {
        if (PointsManager.Instance is { } manager && manager.Exists)
        {
            manager.OnChanged -= OnPointsChanged;
        }
    }

    private void OnPointsChanged(int points)
    {
        if (points > _newPoints)
        {
            addedPointsText.text = string.Format(CultureInfo.InvariantCulture, addedPointsFormat, points - _newPoints);
            addedPointsText.SceneObject.SetActive(true);
        }
        _newPoints = points;
    }

    protected override void OnUpdate()
    {
        if (!_timer.IsFinished || _points == _newPoints)
        {
            return;
        }
        int d = _newPoints - _points;
        int step = Math.Max(1, Math.Abs(d) / 10);
        _points += Math.Sign(d) * step;
        pointsText.text = _points.ToString(CultureInfo.InvariantCulture);
    }
}
