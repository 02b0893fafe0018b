using System.Globalization;
using Halvora.Core;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;

namespace Halvora;

/// <summary>A smoothed frame rate on the real clock, shown while the player's settings ask for it.</summary>
public sealed class FpsDisplay : Component
{
    /// <summary>Highest rate the label shows; also what a frame time of 0 reads as.</summary>
    public const int MAX_SHOWN_FPS = 999;

    public Text text = null!;

    private float _deltaTime;
    private float _fps;
    private int _shown = -1;

    // One label per whole rate, made once: the display allocates nothing per frame.
    private static readonly string?[] _labels = new string?[MAX_SHOWN_FPS + 1];

    /// <summary>The last computed rate, in frames per second.</summary>
    public float Fps => _fps;

    protected override void OnCreate()
    {
        Settings.OnChanged += OnSettingsChanged;
        OnSettingsChanged();
    }

    protected override void OnDestroy() => Settings.OnChanged -= OnSettingsChanged;

    private void OnSettingsChanged()
    {
        Enabled = Settings.ShowFPS;
        text.SceneObject.SetActive(Settings.ShowFPS);
    }

    protected override void OnUpdate()
    {
        _deltaTime += (Clock.RealDeltaTime - _deltaTime) * 0.1f;
        // A frame time still at 0 would read as an infinite rate.
        _fps = _deltaTime > 0f ? MathF.Min(1f / _deltaTime, MAX_SHOWN_FPS) : MAX_SHOWN_FPS;
        int rate = (int)MathF.Round(_fps);
        if (rate != _shown)
        {
            _shown = rate;
            text.text = Label(rate);
        }
    }

    /// <summary>"{0:0.} fps" of the rate.</summary>
    public static string Label(int rate) =>
        _labels[Math.Clamp(rate, 0, MAX_SHOWN_FPS)] ??= string.Format(CultureInfo.InvariantCulture, "{0:0.} fps", Math.Clamp(rate, 0, MAX_SHOWN_FPS));
}
