/*
 * Fills a tile from its card and keeps its background in step with the store's selection. A click
 * goes to StoreUI.Select, which raises OnSelect; the tiles subscribed in Initialize each compare
 * the chosen card with their own and change colour if their state changed. _targetColor holds the
 * unselected background, which Invalidate recomputes and the fade runs to or from.
 */
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Engine.UI;
using Halvora.Profiles;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.UI;

/// <summary>
/// One tile of the store: the card's picture, price, stat lines and on/off glyph over a background that
/// shows whether the card is selected, owned or still to buy. The selection fades on the real clock.
/// </summary>
public class CardUI : Component, ICardStats
{
    public CardProfile card = null!;
    public Color selectedColor = new(0.2f, 0.6f, 1f, 1f);
    public Color purchasedColor = new(0.15f, 0.3f, 0.5f, 1f);
    public Color buyColor = new(0.12f, 0.14f, 0.22f, 1f);
    public Color inactiveColor = new(0.3f, 0.12f, 0.14f, 1f);

    /// <summary>Seconds of real time the selection fade takes.</summary>
    public float transitionTime = 0.25f;

    public string enabledIcon = "";
    public string disabledIcon = "";
    public Image background = null!;
    public Image cardImage = null!;

    /// <summary>The card's name on the tile, shown when it has no picture; optional.</summary>
    public Text? nameText;
    public Text toggleText = null!;
    public Text pointsText = null!;
    public Transform statsContent = null!;
    public CardStatUI statPrefab = null!;

    /// <summary>The tile's own button, which selects it.</summary>
    public Button button = null!;

    private StoreUI _store = null!;
    private CardGroupUI _group = null!;
    private bool _isSelected;
    private Color _targetColor;
    private readonly UnscaledTimer _timer = new();

    public CardProfile Card => card;

    public Color InactiveColor => inactiveColor;

    public CardGroupUI Group => _group;

    public bool IsSelected => _isSelected;

    /// <summary>
    /// Meant for one call per tile: another would subscribe to OnSelect again and append a second
    /// set of stat lines.
    /// </summary>
    public virtual void Initialize(StoreUI store, CardGroupUI group, CardProfile card)
    {
        // Must precede InvalidateStats below, since a card such as ShipCard hands out texts that
        // its Initialize caches.
        card.Initialize();
        store.OnSelect += OnSelect;
        _isSelected = false;
        _store = store;
        _group = group;
        this.card = card;
        SceneObject.Name = card.Name;
        cardImage.sprite = card.Icon;
        cardImage.SceneObject.SetActive(card.Icon != null);
        if (nameText != null)
        {
            nameText.text = card.Name;
        }
        pointsText.text = card.Points ?? "";
        pointsText.SceneObject.SetActive(card.Points != null);
        card.InvalidateStats(this);
        Invalidate();
        SceneObject.SetActive(true);
    }

    /// <summary>Re-draws at once, without a fade.</summary>
    public void Invalidate()
    {
        _targetColor = GetTargetColor();
        background.color = _isSelected ? selectedColor : _targetColor;
        bool owned = card.IsPurchased();
        toggleText.SceneObject.SetActive(card.CanDisable && owned);
        toggleText.text = card.IsActive() ? enabledIcon : disabledIcon;
    }

    public void ButtonClick()
    {
        SoundManager.Instance?.ButtonClick();
        _store.Select(this);
    }

    public void AddStat(string icon, string value) => AddStat(icon, value, Color.White);

    /// <summary>
    /// Creates a new line on each call, while StoreUI.AddStat reuses its hidden ones.
    /// </summary>
    public void AddStat(string icon, string value, Color color)
    {
        var line = SceneObject.Instantiate(statPrefab, statsContent);
        line.Invalidate(icon, value, color);
        line.SceneObject.SetActive(true);
    }

    protected virtual Color GetTargetColor() => card.IsPurchased() ? purchasedColor : buyColor;

    /// <summary>
    /// Called after _isSelected has changed, not when the same card is chosen again; ShipCardUI
    /// overrides it to add a stat line to the store.
    /// </summary>
    protected virtual void Selected(bool value)
    {
    }

    private void OnSelect(CardUI cardUI)
    {
        // Cards are compared, not tiles, so two tiles of one card would light up together.
        bool selected = cardUI.card == card;
        if (selected == _isSelected)
        {
            return;
        }
        _isSelected = selected;
        // Ends a running fade, which would otherwise go on writing background.color against the
        // new one.
        StopAllRoutines();
        if (IsActiveAndEnabled)
        {
            StartRoutine(Fade(selected));
        }
        else
        {
            // A tile that is not active takes the end colour at once.
            background.color = selected ? selectedColor : _targetColor;
        }
        Selected(selected);
    }

    private IEnumerator<Wait> Fade(bool selected)
    {
        var from = selected ? _targetColor : selectedColor;
        var to = selected ? selectedColor : _targetColor;
        _timer.Activate(transitionTime);
        while (!_timer.IsFinished)
        {
            float t = Math.Clamp(_timer.Progress, 0f, 1f);
            // Linear blend per channel: from green 0.3 to 0.6, t = 0.5 gives 0.45.
            background.color = new Color(
                from.R + (to.R - from.R) * t,
                from.G + (to.G - from.G) * t,
                from.B + (to.B - from.B) * t,
                from.A + (to.A - from.A) * t);
            yield return Wait.NextFrame;
        }
        // The loop can end before a frame with t = 1, so the exact end colour is set here.
        background.color = to;
    }
}
