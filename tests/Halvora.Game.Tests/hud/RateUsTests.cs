/*
 * Checks when the rating prompt opens and what it stores, by simulating application launches over
 * the same preferences. Launch sets the local day, builds a new RateUs and waits for it to decide
 * and fade in. The state that survives between launches is in the preferences: the launch count,
 * the launch threshold, the first day and the refusal flag. Tests seed these keys before launching
 * and read them back afterwards.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Profiles;
using Halvora.Tests.storage;
using Halvora.UI;

namespace Halvora.Tests.hud;

public sealed class RateUsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PrefsFixture _prefs = new();

    public void Dispose()
    {
        _prefs.Dispose();
        _host.Dispose();
    }

    /// <summary>A launch: the prompt created afresh over the stored state, on the host's local day.</summary>
    private RateUs Launch(DateTime now, bool force = false, float wait = 0.5f)
    {
        // Set before the component wakes, because the launch is judged against this day.
        _host.LocalTime = now;
        var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        var window = UIRect.Create("Prompt", canvas.Transform).SceneObject.AddComponent<CanvasGroup>();
        var o = new SceneObject("RateUs");
        // Held inactive so that the profile, window and force flag are in place before the launch
        // logic runs.
        o.SetActive(false);
        var rate = o.AddComponent<RateUs>();
        rate.appProfile = new AppProfile();
        rate.window = window;
        rate.forceToPopup = force;
        o.SetActive(true);
        // The default half second is long enough for the prompt to open, and a shorter wait
        // catches it in mid-fade.
        _host.AdvanceRealTime(wait);
        return rate;
    }

    private static readonly DateTime _day = new(2026, 3, 14, 10, 0, 0);

    [Fact]
    public void TheFirstLaunchCountsAndWaits()
    {
        var rate = Launch(_day);
        Assert.False(rate.IsOpen);
        Assert.Equal("2026-03-14", CustomPlayerPrefs.GetString("first_day"));
        Assert.Equal(1, CustomPlayerPrefs.GetInt("launch_count"));
        Assert.Equal(7, CustomPlayerPrefs.GetInt("launch_popup"));
    }

    /// <summary>
    /// The current launch counts too, so 6 stored make 7 and meet the default threshold, while 5 do
    /// not. Days are compared by date: the 11th to the 14th at 00:00 is three days and enough, but
    /// the 12th to the 14th at 23:59 is two, although nearly 72 hours have passed.
    /// </summary>
    [Theory]
    // stored launches, first day, now -> shown
    [InlineData(6, "2026-03-11", "2026-03-14 00:00", true)]
    [InlineData(5, "2026-03-11", "2026-03-14 12:00", false)]
    [InlineData(6, "2026-03-12", "2026-03-14 23:59", false)]
    [InlineData(30, "2026-03-11", "2026-03-14 00:00", true)]
    [InlineData(30, "2026-03-13", "2026-03-14 23:59", false)]
    public void ThePromptWaitsForLaunchesAndWholeDays(int launches, string firstDay, string now, bool shown)
    {
        CustomPlayerPrefs.SetInt("launch_count", launches);
        CustomPlayerPrefs.SetString("first_day", firstDay);
        var rate = Launch(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(shown, rate.IsOpen);
        // The launch is counted whether or not the prompt opens.
        Assert.Equal(launches + 1, CustomPlayerPrefs.GetInt("launch_count"));
    }

    [Theory]
    [InlineData(7, 14)]
    [InlineData(14, 21)]
    public void LaterMovesTheThresholdOnFromTheStoredOne(int threshold, int next)
    {
        // This launch is the 20th, past both thresholds. The next threshold is the stored one plus
        // 7, so 7 gives 14 and not 27, which counting from the current launch would give.
        CustomPlayerPrefs.SetInt("launch_count", 19);
        CustomPlayerPrefs.SetInt("launch_popup", threshold);
        CustomPlayerPrefs.SetString("first_day", "2026-01-01");
        var rate = Launch(_day);
        Assert.True(rate.IsOpen);
        rate.ButtonLater();
        Assert.False(rate.IsOpen);
        Assert.Equal(next, CustomPlayerPrefs.GetInt("launch_popup"));
        // Postponing also restarts the wait in days from today.
        Assert.Equal("2026-03-14", CustomPlayerPrefs.GetString("first_day"));
    }

    [Fact]
    public void NoThanksEndsTheCountingForGood()
    {
        CustomPlayerPrefs.SetInt("launch_count", 9);
        CustomPlayerPrefs.SetString("first_day", "2026-01-01");
        Launch(_day).ButtonNoThanks();
        Assert.Equal(1, CustomPlayerPrefs.GetInt("no_rate"));
        Assert.False(Launch(_day.AddDays(30)).IsOpen);
        // Only the first of the two launches is counted, 9 to 10, because after a refusal the
        // count stops as well.
        Assert.Equal(10, CustomPlayerPrefs.GetInt("launch_count"));
        Assert.Empty(_host.Addresses.Opened);
    }

    [Theory]
    [InlineData("14.03.2026")]
    [InlineData("")]
    [InlineData("garbage")]
    public void AnUnreadableFirstDayStartsTheWaitAgainFromToday(string stored)
    {
        // The launch count is far past the threshold, so the day alone holds the prompt back.
        CustomPlayerPrefs.SetInt("launch_count", 40);
        CustomPlayerPrefs.SetString("first_day", stored);
        Assert.False(Launch(_day).IsOpen);
        Assert.Equal("2026-03-14", CustomPlayerPrefs.GetString("first_day"));
        Assert.Equal(41, CustomPlayerPrefs.GetInt("launch_count"));
        // Three days on the prompt is due again instead of never.
        Assert.True(Launch(_day.AddDays(3)).IsOpen);
    }

    [Fact]
    public void ForcedThePromptShowsOnEveryLaunchAndStillCounts()
    {
        // Neither the stored rating nor a count of one launch keeps a forced prompt closed.
        CustomPlayerPrefs.SetInt("rated", 1);
        var rate = Launch(_day, force: true, wait: 0.1f);
        Assert.True(rate.IsOpen);
        // A tenth of a second in, the window is partly faded and must not take clicks until the
        // fade has finished.
        Assert.InRange(rate.window.alpha, 0.2f, 0.5f);
        Assert.False(rate.window.interactable);
        _host.AdvanceRealTime(0.3f);
        Assert.Equal(1f, rate.window.alpha);
        Assert.True(rate.window.interactable);
        Assert.Equal(1, CustomPlayerPrefs.GetInt("launch_count"));
    }
}
