/*
 * Pins the text formats of the HUD and settings labels through their static formatting functions,
 * so no host or scene is needed.
 */
using Halvora.UI;

namespace Halvora.Tests.hud;

public sealed class HudLabelsTests
{
    /// <summary>
    /// Minutes are not carried into hours: 125 s is 2 * 60 + 5, while 3600 s stays at 60 minutes.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59, "0:59")]
    [InlineData(125, "2:05")]
    [InlineData(187, "3:07")]
    [InlineData(3600, "60:00")]
    public void RunTimeIsMinutesAndTwoDigitSeconds(int seconds, string label) => Assert.Equal(label, PlayerStatsUI.FormatTime(seconds));

    /// <summary>
    /// The float nearest 0.29 lies just below it, so cutting the product in double precision would
    /// give 28.
    /// </summary>
    [Theory]
    [InlineData(0.459f, "45")]
    [InlineData(0.29f, "29")]
    [InlineData(0.999f, "99")]
    [InlineData(1f, "100")]
    [InlineData(0f, "0")]
    public void VolumesAreCutNotRounded(float volume, string label) => Assert.Equal(label, SettingsUI.VolumeLabel(volume));

    [Theory]
    [InlineData(1.5f, "x1.5")]
    [InlineData(1f, "x1.0")]
    [InlineData(0.1f, "x0.1")]
    public void SensitivityShowsOneDecimalWithAPoint(float sensitivity, string label) => Assert.Equal(label, SettingsUI.SensitivityLabel(sensitivity));

    /// <summary>
    /// Rates above 999 are capped, which bounds the label's width.
    /// </summary>
    [Theory]
    [InlineData(60, "60 fps")]
    [InlineData(0, "0 fps")]
    [InlineData(5000, "999 fps")]
    public void FrameRateLabels(int rate, string label) => Assert.Equal(label, FpsDisplay.Label(rate));
}
