using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;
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

    private static readonly string[] _labels = ["x1", "x2", "x3"];

    /// <summary>Meter points per second drained once the awards stop.</summary>
    public int rate = 2;

    /// <summary>Seconds of game clock after the last award before the meter drains.</summary>
    public float rateDelay = 1f;

    /// <summary>Fill bar of the way from x1 to x2.</summary>
    public Image effectX2 = null!;

    /// <summary>Fill bar of the way from x2 to x3.</summary>
    public Image effectX3 = null!;

    /// <summary>Shows the multiplier: "x1", "x2" or "x3".</summary>
    public Text valueText = null!;

    private readonly Timer _delayTimer = new();
    private float _value;

    /// <summary>The score multiplier of one engine context.</summary>
    private sealed class State
    {
        internal int Multiplier = 1;
    }

    private static State S => EngineContext.Current.Services.GetOrAdd<State>();

    /// <summary>The score multiplier every award is multiplied by: 1, 2 or 3.</summary>
    public static int Multiplier { get => S.Multiplier; private set => S.Multiplier = value; }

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
        effectX3.fillAmount = 0f;
        effectX2.fillAmount = 0f;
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
                // The meter stops at 20, so the level is 0, 1 or 2.
                valueText.text = _labels[level];
            }

            switch (level)
            {
                case 2:
                    effectX2.fillAmount = 1f;
                    effectX3.fillAmount = 1f;
                    break;
                case 1:
                    effectX2.fillAmount = 1f;
                    effectX3.fillAmount = fraction;
                    break;
                default:
                    effectX2.fillAmount = fraction;
                    effectX3.fillAmount = 0f;
                    break;
            }

            yield return Wait.Seconds(TICK);
        }
    }
}
