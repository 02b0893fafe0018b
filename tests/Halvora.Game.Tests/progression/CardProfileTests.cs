/*
 * Covers the price, ownership and on/off switch of cards against a test store. The constructor
 * brings up the game and the points manager, and Balance must run before a test buys anything,
 * because it loads the points. A purchase is kept through PlayerPrefsSafe under "card_" plus the
 * guid, the switch through CustomPlayerPrefs under "active_" plus the guid. A new card object
 * after a relaunch shows what the store alone remembers.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Player;
using Halvora.Profiles;
using Halvora.Tests.storage;

namespace Halvora.Tests.progression;

public sealed class CardProfileTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly PrefsFixture _prefs = new();
    private readonly PointsManager _points;
    private readonly List<int> _changes = [];

    /// <summary>
    /// The points manager is only registered here; it reads its balance later, in Balance, once the
    /// test has put a value into the store.
    /// </summary>
    public CardProfileTests()
    {
        new SceneObject("Game").AddComponent<Game>().InitInstance();
        _points = new SceneObject("PointsManager").AddComponent<PointsManager>();
        _points.InitInstance();
    }

    public void Dispose()
    {
        _prefs.Dispose();
        _host.Dispose();
    }

    /// <summary>Starts the points with <paramref name="balance"/> in the store, as a launch would.</summary>
    private void Balance(int balance)
    {
        // The value has to be stored before Initialize reads it. The listener is added last, so
        // _changes holds only what happens after the start.
        PlayerPrefsSafe.SetInt("Points", balance);
        _points.Initialize();
        _points.OnChanged += _changes.Add;
    }

    /// <summary>
    /// Each call makes a new object with the same default guid, so what two such cards agree on can
    /// only come from the store.
    /// </summary>
    private static WallCard Card(int points, string guid = "wall-shield", bool canDisable = true) =>
        new() { name = "Shield", guid = guid, points = points, canDisable = canDisable };

    /// <summary>
    /// A price of zero or below means free: the price text is null, ownership needs no marker, and
    /// an attempted purchase returns false without touching the balance.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void AFreeCardIsOwnedWithoutARecordAndCannotBeBought(int price)
    {
        Balance(100_000);
        var card = Card(price);
        Assert.Null(card.Points);
        Assert.True(card.IsPurchased());
        Assert.False(card.CanPurchase());
        Assert.False(card.Purchase());
        Assert.False(PlayerPrefsSafe.HasKey("card_wall-shield"));
        Assert.Equal(100_000, (int)_points.Points);
    }

    [Fact]
    public void APurchaseThatLeavesExactlyZeroOwnsTheCardForGood()
    {
        Balance(300);
        var card = Card(300);
        Assert.Equal("300", card.Points);
        Assert.False(card.IsPurchased());
        Assert.True(card.CanPurchase());

        Assert.True(card.Purchase());

        Assert.Equal(0, (int)_points.Points);
        // One purchase raises one change, carrying the new balance of 0.
        Assert.Equal([0], _changes);
        Assert.True(card.IsPurchased());
        // The marker is not a plain flag but the stable hash of the card's guid, which ties it to
        // this card.
        Assert.Equal(StableHash.Of("wall-shield"), PlayerPrefsSafe.GetInt("card_wall-shield"));

        _prefs.Relaunch();
        Assert.True(Card(300).IsPurchased());
    }

    [Fact]
    public void APurchaseTheBalanceCannotPayIsRefusedAndChangesNothing()
    {
        // One point short of the price, the closest balance that must be refused.
        Balance(299);
        var card = Card(300);
        Assert.False(card.CanPurchase());
        Assert.False(card.Purchase());
        Assert.Equal(299, (int)_points.Points);
        Assert.Empty(_changes);
        Assert.False(card.IsPurchased());
        Assert.False(PlayerPrefsSafe.HasKey("card_wall-shield"));
    }

    [Fact]
    public void AMarkerHoldingTheNamesHashIsRewrittenToTheGuidsHash()
    {
        var card = Card(500);
        // The key is already built from the guid, but the value is the hash of the name. The first
        // ownership check accepts it and writes the guid's hash in its place; the second reads the
        // new form.
        PlayerPrefsSafe.SetInt("card_wall-shield", StableHash.Of("Shield"));

        Assert.True(card.IsPurchased());
        Assert.Equal(StableHash.Of("wall-shield"), PlayerPrefsSafe.GetInt("card_wall-shield"));
        Assert.True(card.IsPurchased());
    }

    [Fact]
    public void AMarkerOfAnotherValueOrATamperedOneIsNoPurchase()
    {
        var card = Card(500);
        // A validly stored value is not enough: the hash of a different guid under this card's key
        // does not count.
        PlayerPrefsSafe.SetInt("card_wall-shield", StableHash.Of("wall-other"));
        Assert.False(card.IsPurchased());

        PlayerPrefsSafe.SetInt("card_wall-shield", StableHash.Of("wall-shield"));
        Assert.True(card.IsPurchased());
        var main = PlayerPrefsSafe.StringHash("card_wall-shield");
        // Flips the lowest bit of the stored number through the plain store, going around
        // PlayerPrefsSafe, so the marker no longer holds what was written through it.
        CustomPlayerPrefs.SetInt(main, CustomPlayerPrefs.GetInt(main) ^ 1);
        Assert.False(card.IsPurchased());

        // Copied from another device: the salt differs, so the marker reads as missing.
        PlayerPrefsSafe.SetInt("card_wall-shield", StableHash.Of("wall-shield"));
        PrefsFixture.PlayAs("device-b");
        Assert.False(card.IsPurchased());
    }

    /// <summary>
    /// A card that can be disabled is active when nothing is stored or when the value is exactly 1,
    /// so 2 counts as off. A card that cannot be disabled ignores the stored value and stays
    /// active.
    /// </summary>
    [Theory]
    [InlineData(true, null, true)]
    [InlineData(true, 1, true)]
    [InlineData(true, 0, false)]
    [InlineData(true, 2, false)]
    [InlineData(false, 0, true)]
    [InlineData(false, 2, true)]
    public void TheSwitchIsStoredPlainAndOnlyApplicableCardsTurnOff(bool canDisable, int? stored, bool active)
    {
        var card = Card(0, canDisable: canDisable);
        // Null leaves the key absent, which tests the default rather than a stored zero.
        if (stored is int value)
        {
            CustomPlayerPrefs.SetInt("active_wall-shield", value);
        }
        Assert.Equal(active, card.IsActive());
    }

    [Fact]
    public void SwitchingOffAndOnAgainStoresOne()
    {
        var card = Card(0);
        card.SetActive(false);
        Assert.Equal(0, CustomPlayerPrefs.GetInt("active_wall-shield"));
        Assert.False(card.IsActive());
        card.SetActive(true);
        Assert.Equal(1, CustomPlayerPrefs.GetInt("active_wall-shield"));
        _prefs.Relaunch();
        Assert.True(Card(0).IsActive());
    }

    [Fact]
    public void TheGroupListsItsCardsInOrderAndTheIconsAreSingleGlyphs()
    {
        var a = Card(0, "a");
        var b = new ShipCard { guid = "b" };
        var group = new CardGroupProfile { name = "Ships", cards = [a, b] };
        Assert.Equal([a, b], group.Cards);
        Assert.Equal("Shield", a.Name);
        // This price, like the switch and the duration checked next, was not set by the test: they
        // are defaults of the card types or of the Card helper.
        Assert.Equal(10000, b.points);
        Assert.True(b.CanDisable);
        Assert.Equal(7, a.duration);

        string[] icons =
        [
            CardProfile.IconScore, CardProfile.IconClock, CardProfile.IconHealth, CardProfile.IconCrew,
            CardProfile.IconMaxCrew, CardProfile.IconWeaponDPS, CardProfile.IconDuration,
            CardProfile.IconWeaponExplosive, CardProfile.IconWeaponSpread,
        ];
        // The codes stand in the same order as the icons above. Assert.Single also fails if an
        // icon has more or fewer than one character.
        int[] codes = [0xF005, 0xF017, 0xF004, 0xF007, 0xF0C0, 0xF05B, 0xF252, 0xE4DC, 0xF140];
        Assert.Equal(codes, icons.Select(i => (int)Assert.Single(i)));
    }
}
