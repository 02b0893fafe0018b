/*
 * Checks the text lines that ship, wall and building cards report about themselves. StatsOf
 * initialises a card and hands it a Lines collector through ICardStats; the tests then compare
 * icons and values in the order in which they were added. Figures supplies freely chosen weapon
 * numbers, so rounding and omitted lines can be tested without a real weapon. The last test
 * repeats the formatting under German separators, since the texts must not depend on the culture.
 */
using System.Globalization;
using Halvora.Engine.Hosting;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Profiles;
using Halvora.Weapons;

namespace Halvora.Tests.progression;

public sealed class CardStatsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>Collects the lines a card adds, as the store's tiles and preview would show them.</summary>
    private sealed class Lines : ICardStats
    {
        public readonly List<(string Icon, string Value, Color Color)> All = [];

        /// <summary>
        /// A line added without a colour is recorded as white, which is what the ship test expects
        /// of its lines.
        /// </summary>
        public void AddStat(string icon, string value) => AddStat(icon, value, Color.White);

        public void AddStat(string icon, string value, Color color) => All.Add((icon, value, color));
    }

    /// <summary>A weapon that reports chosen figures, to show how each one is formatted.</summary>
    private sealed class Figures : Component, IWeaponDPS, IWeaponExplosive, IWeaponSpread
    {
        /// <summary>
        /// The tests set these fields after adding the component; the card reads them through the
        /// interface properties below.
        /// </summary>
        public float dps;
        public float radius;
        public float spread;

        public float DPS => dps;

        public float RadiusInMeters => radius;

        public float Spread => spread;
    }

    /// <summary>
    /// The card is initialised before it is asked for its lines, and the same object can be
    /// inspected afterwards, as the ship tests do with Health, Crew and WeaponDPS.
    /// </summary>
    private static Lines StatsOf(CardProfile card)
    {
        card.Initialize();
        var lines = new Lines();
        card.InvalidateStats(lines);
        return lines;
    }

    private static Halvora.Builder.Building Building(int scores, float health)
    {
        var building = SceneObject.CreateTemplate("Comms").AddComponent<Halvora.Builder.Building>();
        building.scores = scores;
        building.health = health;
        return building;
    }

    /// <summary>German number formats: the machine's own when it has culture data, else the same separators set by hand.</summary>
    private static CultureInfo German()
    {
        try
        {
            var real = CultureInfo.GetCultureInfo("de-DE");
            // A runtime without culture data may either throw or return a culture with invariant
            // separators. Checking for the comma catches the second case, and both end in the copy
            // built by hand below.
            if (real.NumberFormat.NumberDecimalSeparator == ",")
            {
                return real;
            }
        }
        catch (CultureNotFoundException)
        {
        }
        // The invariant culture is read-only, but its clone can be changed.
        var german = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        german.NumberFormat.NumberDecimalSeparator = ",";
        german.NumberFormat.NumberGroupSeparator = ".";
        german.NumberFormat.PercentDecimalSeparator = ",";
        german.NumberFormat.PercentGroupSeparator = ".";
        german.NumberFormat.NumberGroupSizes = [3];
        return german;
    }

    private static PlayerShip Ship(int crew, float health)
    {
        var o = SceneObject.CreateTemplate($"Ship {crew}");
        var ship = o.AddComponent<PlayerShip>();
        // The crew number is cast straight to the enum, and the card shows that number again: 2
        // gives "2".
        ship.shipScore = (EShipScore)crew;
        ship.health = health;
        return ship;
    }

    /// <summary>
    /// Values are rounded to whole numbers, halves upwards: 18.4 gives 18, 12.5 gives 13 and 30.5
    /// gives 31, where rounding to even would give 12 and 30. A radius or spread of zero adds no
    /// line.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, new[] { "\uF004 18", "\uF007 2", "\uF05B 13" })]
    [InlineData(2.4f, 0f, new[] { "\uF004 18", "\uF007 2", "\uF05B 13", "\uE4DC 2m" })]
    [InlineData(0f, 30.5f, new[] { "\uF004 18", "\uF007 2", "\uF05B 13", "\uF140 31°" })]
    [InlineData(2.6f, 3f, new[] { "\uF004 18", "\uF007 2", "\uF05B 13", "\uE4DC 3m", "\uF140 3°" })]
    public void AShipShowsHealthCrewDamageThenItsOptionalWeaponLines(float radius, float spread, string[] expected)
    {
        var ship = Ship(2, 18.4f);
        var weapon = ship.SceneObject.AddComponent<Figures>();
        weapon.dps = 12.5f;
        weapon.radius = radius;
        weapon.spread = spread;
        var card = new ShipCard { prefab = ship };

        var lines = StatsOf(card);

        Assert.Equal(expected, lines.All.Select(l => l.Icon + " " + l.Value));
        Assert.All(lines.All, l => Assert.Equal(Color.White, l.Color));
        Assert.Equal("18", card.Health);
        Assert.Equal("2", card.Crew);
        Assert.Equal("13", card.WeaponDPS);
    }

    [Fact]
    public void ARealSpreadGunShowsFourLinesWithItsConeInDegrees()
    {
        var ship = Ship(4, 26f);
        var gun = ship.SceneObject.AddComponent<SpreadSpotsWeapon>();
        // Damage per second is 1.6 / 0.16 = 10. The spread angle counts to one side of the axis,
        // so 1.5 is shown as a full cone of 3°. The gun adds no explosion line.
        gun.fireDelay = 0.16f;
        gun.damage = 1.6f;
        gun.spreadAngle = 1.5f;

        var lines = StatsOf(new ShipCard { prefab = ship });

        Assert.Equal(["26", "4", "10", "3°"], lines.All.Select(l => l.Value));
    }

    [Fact]
    public void AShipWithoutAWeaponShowsNoDamageLine()
    {
        var card = new ShipCard { prefab = Ship(1, 14f) };

        var lines = StatsOf(card);

        Assert.Equal([CardProfile.IconHealth, CardProfile.IconCrew], lines.All.Select(l => l.Icon));
        // Without a weapon the text is null rather than "0", and the line is left out.
        Assert.Null(card.WeaponDPS);
    }

    /// <summary>
    /// The two lines are independent: a duration of 0 drops the first, and only the damage card
    /// adds the 200 %, even when it has no duration.
    /// </summary>
    [Theory]
    [InlineData(7, false, new[] { "\uF252 7s" })]
    [InlineData(7, true, new[] { "\uF252 7s", "\uF05B 200%" })]
    [InlineData(0, true, new[] { "\uF05B 200%" })]
    [InlineData(0, false, new string[0])]
    public void WallCardsShowTheirDurationAndTheDamageCardItsDoubling(int duration, bool damage, string[] expected)
    {
        WallCard card = damage ? new DamageWallCard { duration = duration } : new WallCard { duration = duration };

        Assert.Equal(expected, StatsOf(card).All.Select(l => l.Icon + " " + l.Value));
    }

    /// <summary>
    /// The radius is given in steps of five metres, so 3 shows as 15m and 0 adds no line. A health
    /// of 249.6 rounds to 250.
    /// </summary>
    [Theory]
    [InlineData(3, new[] { "\uF005 100", "\uF004 250", "\uE4DC 15m" })]
    [InlineData(0, new[] { "\uF005 100", "\uF004 250" })]
    public void ABuildingShowsItsScoreHealthAndFiveMetresPerRadiusStep(int radius, string[] expected)
    {
        var lines = StatsOf(new BuildingCard { prefab = Building(100, 249.6f), explosiveRadius = radius });

        Assert.Equal(expected, lines.All.Select(l => l.Icon + " " + l.Value));
    }

    [Fact]
    public void NumbersAreTheSameUnderACultureWithOtherSeparators()
    {
        // Both cultures are saved here and restored in the finally block, so that a failed
        // assertion does not leave German formats to tests that run later on the thread.
        var previous = CultureInfo.CurrentCulture;
        var previousUI = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = German();
        try
        {
            // The culture is really in force: fractions and thousands come out the German way.
            Assert.Equal("2,5", 2.5f.ToString());
            Assert.Equal("12.346", 12345.6f.ToString("N0"));

            var ship = Ship(16, 12345.6f);
            var weapon = ship.SceneObject.AddComponent<Figures>();
            weapon.dps = 1500.4f;
            weapon.radius = 2.4f;
            weapon.spread = 1.6f;

            var lines = StatsOf(new ShipCard { prefab = ship });

            // 12345.6 must come out as 12346 without a group separator; under the current culture
            // with grouping it would read 12.346.
            Assert.Equal(["12346", "16", "1500", "2m", "2°"], lines.All.Select(l => l.Value));
            Assert.Equal(["1500", "12346", "15m"], StatsOf(new BuildingCard { prefab = Building(1500, 12345.6f), explosiveRadius = 3 }).All.Select(l => l.Value));
            Assert.Equal(["7s", "200%"], StatsOf(new DamageWallCard { duration = 7 }).All.Select(l => l.Value));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
            CultureInfo.CurrentUICulture = previousUI;
        }
    }
}
