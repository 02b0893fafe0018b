using System.Globalization;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Player;

namespace Halvora.Profiles;

/// <summary>
/// An unlockable card of the store. A card with no price is owned from the start; a bought one is owned
/// for good through a guarded purchase marker (a stable hash of its guid under "card_" + guid). An owned
/// card with <see cref="canDisable"/> can be switched off (a plain "active_" + guid record, missing = on).
/// </summary>
public abstract class CardProfile
{
    // One-character glyphs in the private-use area of the icon font, for the store's stat labels.
    public static string IconScore => "\uF005";
    public static string IconClock => "\uF017";
    public static string IconHealth => "\uF004";
    public static string IconCrew => "\uF007";
    public static string IconMaxCrew => "\uF0C0";
    public static string IconWeaponDPS => "\uF05B";
    public static string IconDuration => "\uF252";
    public static string IconWeaponExplosive => "\uE4DC";
    public static string IconWeaponSpread => "\uF140";

    /// <summary>The asset's name: the card's title in the store, and the text older saves hashed for the marker.</summary>
    public string name = "";

    /// <summary>Unique and permanent: it names the card's store records.</summary>
    public string guid = "";

    public bool canDisable = true;

    /// <summary>Price in points; 0 or less means free.</summary>
    public int points = 10000;

    /// <summary>The card's picture in the store.</summary>
    public Sprite? sprite;

    /// <summary>The model the store's 3D preview shows.</summary>
    public SceneObject? preview;

    /// <summary>Camera distance handed to the preview with the model.</summary>
    public float previewDistance = 1f;

    public Sprite? Icon => sprite;

    public SceneObject? Preview => preview;

    public float PreviewDistance => previewDistance;

    public bool CanDisable => canDisable;

    public virtual string Name => name;

    /// <summary>The price as decimal text, or null for a free card.</summary>
    public virtual string? Points => points > 0 ? points.ToString(CultureInfo.InvariantCulture) : null;

    private long _purchasedRead = -1;
    private bool _purchased;
    private long _activeRead = -1;
    private bool _active;

    private string? _keysFor;
    private string _purchaseKey = "";
    private string _activeKey = "";

    private string PurchaseKey => KeysFor(guid)._purchaseKey;

    private string ActiveKey => KeysFor(guid)._activeKey;

    // The store keys, made again only when the guid changed.
    private CardProfile KeysFor(string id)
    {
        if (!ReferenceEquals(_keysFor, id))
        {
            _purchaseKey = PrefsKeys.CARD_PREFIX + id;
            _activeKey = PrefsKeys.ACTIVE_PREFIX + id;
            _keysFor = id;
        }
        return this;
    }

    /// <summary>Not free, and the balance covers the price.</summary>
    public bool CanPurchase() => points > 0 && PointsManager.Instance!.Points >= points;

    /// <summary>Spends the price and writes the purchase marker; false, changing nothing, when the balance is short.</summary>
    public bool Purchase()
    {
        if (!CanPurchase() || !PointsManager.Instance!.TrySpendPoints(points))
        {
            return false;
        }
        PlayerPrefsSafe.SetInt(PurchaseKey, StableHash.Of(guid));
        return true;
    }

    /// <summary>Free, or bought (a valid purchase marker). Read again only after the store changed: gates ask every few seconds.</summary>
    public bool IsPurchased()
    {
        if (_purchasedRead != CustomPlayerPrefs.Version)
        {
            _purchased = ReadPurchased();
            _purchasedRead = CustomPlayerPrefs.Version;
        }
        return _purchased;
    }

    private bool ReadPurchased()
    {
        if (Points == null)
        {
            return true;
        }

        var key = PurchaseKey;
        int expected = StableHash.Of(guid);
        bool has = PlayerPrefsSafe.HasKey(key);
        // Older saves marked the purchase with the hash of the name; rewrite those to the guid's hash.
        if (has && PlayerPrefsSafe.GetInt(key) == StableHash.Of(name))
        {
            PlayerPrefsSafe.SetInt(key, expected);
        }
        return has && PlayerPrefsSafe.GetInt(key) == expected;
    }

    /// <summary>Switched on: always for a card that cannot be switched off, otherwise unless stored as off.</summary>
    public bool IsActive()
    {
        if (_activeRead != CustomPlayerPrefs.Version)
        {
            _active = ReadActive();
            _activeRead = CustomPlayerPrefs.Version;
        }
        return _active;
    }

    private bool ReadActive()
    {
        if (canDisable && CustomPlayerPrefs.HasKey(ActiveKey))
        {
            return CustomPlayerPrefs.GetInt(ActiveKey) == 1;
        }
        return true;
    }

    /// <summary>Stores the switch and saves the store.</summary>
    public void SetActive(bool value)
    {
        CustomPlayerPrefs.SetInt(ActiveKey, value ? 1 : 0);
        CustomPlayerPrefs.Save();
    }

    public virtual string? Score => null;

    public virtual string? Time => null;

    public virtual string? Health => null;

    public virtual string? Crew => null;

    public virtual string? WeaponDPS => null;

    /// <summary>Computes and caches the card's stat texts from its data and template.</summary>
    public abstract void Initialize();

    /// <summary>Adds the card's stat lines to <paramref name="stats"/>.</summary>
    public abstract void InvalidateStats(ICardStats stats);

    /// <summary>A whole number without separators, the same in every culture.</summary>
    protected static string Whole(float value) => value.ToString("0", CultureInfo.InvariantCulture);

    /// <summary>A whole number with a unit suffix, e.g. "15m".</summary>
    protected static string Whole(float value, string unit) => Whole(value) + unit;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
