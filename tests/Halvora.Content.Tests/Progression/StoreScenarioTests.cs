/*
 * Plays the store window as a player would use it, by clicks and keys in the full scene, and reads
 * back its texts, colours, focus and balance. Every test starts from a fresh scene seeded with
 * 1000 points and calls OpenStore before touching a tile. Purchases go through the store to
 * PointsManager, while the points shown on screen follow in later frames, so the real balance and
 * the displayed one are checked apart.
 */
using Halvora.Content.Interface;
using Halvora.Content.Tests.Scene;
using Halvora.Engine.Input;
using Halvora.Engine.UI;
using Halvora.Player;
using Halvora.Profiles;
using Halvora.UI;

namespace Halvora.Content.Tests.Progression;

/// <summary>The real store window, opened from the menu and played headless.</summary>
public sealed class StoreScenarioTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvora-store-").FullName;
    private readonly GameSceneFixture _game;

    /// <summary>
    /// The seed is passed as a callback for the fixture to run. The balances of 700 and 600
    /// expected below are counted from these 1000 points.
    /// </summary>
    public StoreScenarioTests() =>
        _game = new GameSceneFixture(_folder, () => PlayerPrefsSafe.SetInt(PrefsKeys.POINTS, 1000));

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private MenuWindows Windows => _game.Scene.Screens.Windows;

    private StoreUI Store => _game.Scene.Store;

    private CardGroupUI Ships => Store.Groups[0];

    private int Balance => PointsManager.Instance!.Points;

    /// <summary>
    /// The key is held for one step and released for another, so two calls with the same key count
    /// as two separate presses.
    /// </summary>
    private void Press(Key key)
    {
        _game.Host.Input.SetKey(key, true);
        _game.Host.Step();
        _game.Host.Input.SetKey(key, false);
        _game.Host.Step();
    }

    /// <summary>
    /// The menu gets a few steps to settle before the click, and the half second lets the window
    /// finish opening.
    /// </summary>
    private void OpenStore()
    {
        _game.Host.Step(5);
        Windows.Buttons[1].GetComponent<Button>()!.Click();
        _game.Host.AdvanceRealTime(0.5f);
        Assert.True(Store.Active);
    }

    private string[] PreviewLines() => Store.ShownStats().Select(l => l.valueText.text).ToArray();

    [Fact]
    public void TheRowsAreTheGroupsWithTheirTitlesAndTheFirstShipIsSelected()
    {
        OpenStore();
        Assert.Equal(["Ships", "Boosts", "Buildings"], Store.Groups.Select(g => g.title.text));
        Assert.IsType<ShipGroupUI>(Ships);
        // Compares the sequences, so the tiles must follow the order of the cards as well as hold
        // the same ones.
        Assert.Equal(_game.Scene.Cards.Ships.Cards, Ships.Items.Select(i => i.Card));
        Assert.Same(Ships.Items[0], Store.SelectedCardUI);
        Assert.Equal("Dart", Store.previewNameText.text);
        Assert.Equal("Max Crew 20", Store.previewMaxCrewText.text);
        // The free starter shows no price and neither buy button.
        Assert.False(Store.previewPointsText.SceneObject.ActiveSelf);
        Assert.False(Store.buyButton.SceneObject.ActiveSelf);
        Assert.False(Store.buyDisabledButton.SceneObject.ActiveSelf);
        Assert.Equal("1000", Store.playerPointsText.text);
    }

    [Fact]
    public void BuyingCountsTheBalanceDownOnceAndMovesFocusToTheSwitch()
    {
        OpenStore();
        var wasp = Ships.Items[1];
        // Sets a price of its own, so the countdown below has a known length of 300 whatever the
        // card normally costs.
        wasp.Card.points = 300;
        wasp.button.Click();
        Assert.True(Store.buyButton.SceneObject.ActiveSelf);

        Store.buyButton.Click();
        Assert.Equal(700, Balance);
        Assert.True(wasp.Card.IsPurchased());
        Assert.False(Store.buyButton.SceneObject.ActiveSelf);
        Assert.True(Store.toggleButton.SceneObject.ActiveSelf);
        Assert.Same(Store.toggleButton.GetComponent<Button>(), Selectable.Focused);
        Assert.Equal("Max Crew 40", Store.previewMaxCrewText.text);

        // A second purchase of the same card, by a stale click, spends nothing.
        Store.ButtonBuy();
        Assert.Equal(700, Balance);

        // Records the shown number frame by frame until it reaches the balance. The limit of 200
        // entries ends the loop if the count stalls, and the sum below then fails.
        var shown = new List<int> { Store.ShownPoints };
        while (Store.ShownPoints != 700 && shown.Count < 200)
        {
            _game.Host.Step();
            shown.Add(Store.ShownPoints);
        }
        var steps = shown.Zip(shown.Skip(1), (a, b) => a - b).ToArray();
        // Each step is a tenth of what is left, rounded down: 300 gives 30, 270 gives 27, 243
        // gives 24, 219 gives 21 and 198 gives 19. Below 10 a tenth would round to 0, so the count
        // must still move by 1 to arrive.
        Assert.Equal([30, 27, 24, 21, 19], steps.Take(5));
        Assert.Equal(1, steps[^1]);
        Assert.Equal(300, steps.Sum());
        Assert.Equal("700", Store.playerPointsText.text);

        Assert.Equal(wasp.buyColor, Ships.Items[2].background.color);
        // The selection moves to another tile first, and the wait lets the colours settle, so the
        // bought tile is read in its resting colour.
        Ships.Items[0].button.Click();
        _game.Host.AdvanceRealTime(0.5f);
        Assert.Equal(wasp.purchasedColor, wasp.background.color);
    }

    [Fact]
    public void SwitchingAShipOffShowsTheOffGlyphAndLowersTheReachAtOnce()
    {
        OpenStore();
        var wasp = Ships.Items[1];
        wasp.button.Click();
        Store.ButtonBuy();
        // At its normal price of 400 the ship leaves 600 of the 1000 points.
        Assert.Equal(600, Balance);

        Store.toggleButton.GetComponent<Button>()!.Click();
        Assert.False(wasp.Card.IsActive());
        Assert.Equal(ButtonFadeAnimationState.State2, Store.toggleButton.CurrentState);
        Assert.Equal(wasp.disabledIcon, wasp.toggleText.text);
        // Back to the 20 of the starter ship alone: a ship that is owned but switched off does not
        // count towards the crew limit.
        Assert.Equal("Max Crew 20", Store.previewMaxCrewText.text);

        Store.toggleButton.GetComponent<Button>()!.Click();
        Assert.True(wasp.Card.IsActive());
        Assert.Equal(ButtonFadeAnimationState.State1, Store.toggleButton.CurrentState);
        Assert.Equal(wasp.enabledIcon, wasp.toggleText.text);
        Assert.Equal("Max Crew 40", Store.previewMaxCrewText.text);
    }

    [Fact]
    public void AShipOutOfReachIsDrawnInactiveAndSaysInRedWhatCrewItNeeds()
    {
        OpenStore();
        var frigate = Ships.Items[4];
        Assert.Equal(16, (int)((ShipCard)frigate.Card).Prefab.ShipScore);
        Assert.Equal(frigate.InactiveColor, frigate.background.color);

        frigate.button.Click();
        var lines = Store.ShownStats().ToArray();
        Assert.Equal("80", lines[^1].valueText.text);
        Assert.Equal(CardProfile.IconMaxCrew, lines[^1].iconText.text);
        Assert.Equal(Engine.Mathematics.Color.Red, lines[^1].valueText.color);
        // Counts the ship's own lines, leaving out the red one at the end. After the second click
        // exactly this many must be shown.
        int own = lines.Length - 1;
        var ship = ((ShipCard)frigate.Card).Prefab;
        Assert.Equal(ship.MaxHealth.ToString("0", System.Globalization.CultureInfo.InvariantCulture), lines[0].valueText.text);
        Assert.Equal("16", lines[1].valueText.text);
        Assert.True(Store.buyDisabledButton.SceneObject.ActiveSelf);

        // Selecting the same tile again re-draws the lines without adding the red one twice.
        frigate.button.Click();
        Assert.Equal(own, PreviewLines().Length);

        // A boost card reuses the lines: duration and the doubling.
        Store.Groups[1].Items[1].button.Click();
        // The list must also shrink: a line left over from the frigate would make it longer than
        // two.
        Assert.Equal(["7s", "200%"], PreviewLines());
    }

    [Fact]
    public void TheKeyboardAloneSelectsATileAndBuysIt()
    {
        OpenStore();
        Assert.NotNull(Selectable.Focused);
        Assert.True(Selectable.Focused!.Transform.IsChildOf(Store.Transform));
        var wasp = Ships.Items[1].button;
        // Twenty presses are the limit, so a tile that Tab cannot reach fails the assertion below
        // instead of looping forever.
        for (int i = 0; i < 20 && Selectable.Focused != wasp; i++)
        {
            Press(Key.Tab);
        }
        Assert.Same(wasp, Selectable.Focused);
        // The first Enter only selects the tile. Buying takes a second one, on the buy button.
        Press(Key.Enter);
        Assert.Same(Ships.Items[1], Store.SelectedCardUI);
        for (int i = 0; i < 20 && Selectable.Focused != Store.buyButton; i++)
        {
            Press(Key.Tab);
        }
        Assert.Same(Store.buyButton, Selectable.Focused);
        Press(Key.Enter);
        Assert.Equal(600, Balance);
        // The buy button hides after the purchase, so focus has to move on or the keyboard would
        // be left with no place in the window.
        Assert.Same(Store.toggleButton.GetComponent<Button>(), Selectable.Focused);
    }
}
