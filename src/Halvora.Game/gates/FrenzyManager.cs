using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Player;

namespace Halvora;

/// <summary>
/// The frenzy meter: every score award adds one point (up to 20), and once no award has come for
/// <see cref="rateDelay"/> seconds the meter drains at <see cref="rate"/> points per second. Ten points
/// double later awards, twenty triple them. The multiplier changes only in the meter's 0.1 s ticks.
/// </summary>
public sealed class FrenzyManager : Component, IGameInitializer
{
    private const float MAX_VALUE = 20f;
    private const float TICK = 0.1f;

    /// <summary>Meter points per second drained once the awards stop.</summary>
    public int rate = 2;

    /// <summary>Seconds of game clock after the last award before the meter drains.</summary>
    public float rateDelay = 1f;

    private readonly Timer _delayTimer = new();
    private float _value;

    /// <summary>The score multiplier every award is multiplied by: 1, 2 or 3.</summary>
    public static int Multiplier { get; private set; } = 1;

    /// <summary>Fill of the bar on the way from x1 to x2, 0 to 1.</summary>
    public float FillX2 { get; private set; }

    /// <summary>Fill of the bar on the way from x2 to x3, 0 to 1.</summary>
    public float FillX3 { get; private set; }

    /// <summary>The multiplier as shown: "x1", "x2" or "x3".</summary>
    public string ValueText { get; private set; } = "x1";

    /// <summary>The meter, 0 to 20.</summary>
    public float Value => _value;

    public void InitGame(Game game) => ScoresManager.Instance!.OnScoresChanged += OnScoresChanged;

    public void StartGame()
    {
        Multiplier = 1;
        _value = 0f;
        StopAllRoutines();
        StartRoutine(Animate());
    }

    /// <summary>One award was made; its size does not matter.</summary>
    public void OnScoresChanged(int scores)
    {
        _value = MathF.Min(_value + 1f, MAX_VALUE);
        _delayTimer.Activate(rateDelay);
    }

    private IEnumerator<Wait> Animate()
    {
        float deltaRate = rate * TICK;
        int prevLevel = -1;
        FillX3 = 0f;
        FillX2 = 0f;
        while (true)
        {
            if (_delayTimer.IsFinished)
            {
                _value = MathF.Max(_value - deltaRate, 0f);
            }

            int level = (int)_value / 10;
            float fraction = _value % 10f / 10f;
            if (level != prevLevel)
            {
                prevLevel = level;
                Multiplier = level + 1;
                ValueText = "x" + Multiplier.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            switch (level)
            {
                case 2:
                    FillX2 = 1f;
                    FillX3 = 1f;
                    break;
                case 1:
                    FillX2 = 1f;
                    FillX3 = fraction;
                    break;
                default:
                    FillX2 = fraction;
                    FillX3 = 0f;
                    break;
            }

            yield return Wait.Seconds(TICK);
        }
    }
}
