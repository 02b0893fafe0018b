using System.Globalization;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Player;
using Halvora.Profiles;
using Halvora.Weapons;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.UI;

/// <summary>
/// The store window: rows of card tiles, and for the selected card its name, price, stat lines, its model
/// on a live preview stage and a buy button or on/off switch. The balance label closes a tenth of the gap
/// to the real balance per frame. A card without a model shows its picture in the stage's place.
/// </summary>
public class StoreUI : Window, ICardStats
{
    public List<StoreGroup> groups = [];

    /// <summary>The 3D preview stage, made on first use.</summary>
    public Preview previewPrefab = null!;

    /// <summary>Where the stage's picture shows; a card without a model shows its own picture there.</summary>
    public Image previewImage = null!;

    /// <summary>What the stage's camera draws.</summary>
    public Sprite? previewView;
    public Button buyButton = null!;
    public Button buyDisabledButton = null!;

    /// <summary>The switch of an owned card: <see cref="ButtonFadeAnimationState.State1"/> is on.</summary>
    public ButtonFadeAnimation toggleButton = null!;
    public Text previewNameText = null!;
    public Text previewPointsText = null!;
    public Text previewMaxCrewText = null!;
    public string maxCrewFormat = "Max Crew {0}";
    public Transform statsContent = null!;
    public CardStatUI statPrefab = null!;
    public Text playerPointsText = null!;
    public Transform content = null!;

    private CardUI? _selectedCardUI;
    private CardProfile? _selectedCard;
    private readonly List<CardGroupUI> _cardGroups = [];
    private int _points;
    private int _pointsUI;
    private readonly List<CardStatUI> _cardStats = [];
    private Preview? _preview;

    public StoreUI()
    {
        showDelay = 0.3f;
        hideDelay = 0.3f;
    }

    public event CardHandler? OnSelect;

    public CardUI? SelectedCardUI => _selectedCardUI;

    public IReadOnlyList<CardGroupUI> Groups => _cardGroups;

    /// <summary>The preview stage, once a card was selected.</summary>
    public Preview? PreviewStage => _preview;

    /// <summary>The balance as the label shows it, which may still be counting.</summary>
    public int ShownPoints => _pointsUI;

    protected override void OnCreate()
    {
        var points = PointsManager.Instance;
        if (points != null)
        {
            points.OnChanged += OnPointsChanged;
        }
        for (int i = content.ChildCount - 1; i >= 0; i--)
        {
            content.GetChild(i).SceneObject.DestroyImmediate();
        }
        foreach (var group in groups)
        {
            var row = SceneObject.Instantiate(group.Prefab, content);
            row.Initialize(this, group.Profile);
            _cardGroups.Add(row);
        }
    }

    protected override void OnEnable()
    {
        if (_selectedCardUI == null)
        {
            if (_cardGroups.Count > 0)
            {
                _cardGroups[0].SelectFirst();
            }
        }
        else
        {
            Select(_selectedCardUI);
        }
        _points = _pointsUI = PointsManager.Instance?.Points ?? 0;
        ShowPoints();
    }

    protected override void OnDisable()
    {
        if (_preview != null)
        {
            _preview.Disable();
        }
    }

    protected override void OnShow()
    {
        foreach (var group in _cardGroups)
        {
            group.Invalidate();
        }
    }

    protected override void OnUpdate()
    {
        if (_pointsUI == _points)
        {
            return;
        }
        int d = _points - _pointsUI;
        int step = Math.Max(Math.Abs(d) / 10, 1);
        _pointsUI += Math.Sign(d) * step;
        ShowPoints();
    }

    public void Select(CardUI cardUI)
    {
        _selectedCardUI = cardUI;
        _selectedCard = cardUI.Card;
        var card = _selectedCard;
        previewNameText.text = card.Name;
        previewPointsText.text = card.Points ?? "";
        previewPointsText.SceneObject.SetActive(card.Points != null);
        foreach (var line in _cardStats)
        {
            line.SceneObject.SetActive(false);
        }
        card.InvalidateStats(this);
        InvalidateButtons(card);
        if (_preview == null)
        {
            _preview = SceneObject.Instantiate(previewPrefab);
            _preview.SceneObject.Name = previewPrefab.Name;
        }
        _preview.Prepare(card.Preview, card.PreviewDistance);
        var picture = card.Preview != null ? previewView : card.Icon;
        previewImage.sprite = picture;
        previewImage.Enabled = picture != null;
        OnSelect?.Invoke(cardUI);
    }

    /// <summary>
    /// Buys the selected card. Only a card not yet owned is bought, so a second press (or a stale button)
    /// spends nothing. Focus then moves to the switch, or to the tile when the card cannot be switched off.
    /// </summary>
    public void ButtonBuy()
    {
        if (_selectedCard == null || _selectedCardUI == null)
        {
            return;
        }
        SoundManager.Instance?.ButtonClick();
        if (!_selectedCard.IsPurchased())
        {
            _selectedCard.Purchase();
        }
        InvalidateButtons(_selectedCard);
        _selectedCardUI.Group.Invalidate();
        if (_selectedCard.IsPurchased())
        {
            var next = toggleButton.SceneObject.ActiveSelf ? toggleButton.GetComponent<Button>() : _selectedCardUI.button;
            next?.Select();
        }
    }

    public void ButtonToggle()
    {
        if (_selectedCard == null || _selectedCardUI == null)
        {
            return;
        }
        SoundManager.Instance?.ButtonClick();
        _selectedCard.SetActive(!_selectedCard.IsActive());
        InvalidateButtons(_selectedCard);
        _selectedCardUI.Group.Invalidate();
    }

    public void SetMaxCrew(int value) => previewMaxCrewText.text = string.Format(CultureInfo.InvariantCulture, maxCrewFormat, value);

    public void AddStat(string icon, string value) => AddStat(icon, value, Color.White);

    public void AddStat(string icon, string value, Color color)
    {
        CardStatUI? line = null;
        foreach (var stat in _cardStats)
        {
            if (!stat.SceneObject.ActiveSelf)
            {
                line = stat;
                break;
            }
        }
        if (line == null)
        {
            line = SceneObject.Instantiate(statPrefab, statsContent);
            _cardStats.Add(line);
        }
        // Keep the lines in the order they were added, also when an earlier one is reused.
        line.Transform.SetAsLastSibling();
        line.Invalidate(icon, value, color);
        line.SceneObject.SetActive(true);
    }

    /// <summary>The preview's stat lines now shown, top to bottom.</summary>
    public IEnumerable<CardStatUI> ShownStats()
    {
        for (int i = 0; i < statsContent.ChildCount; i++)
        {
            var line = statsContent.GetChild(i).GetComponent<CardStatUI>();
            if (line != null && line.SceneObject.ActiveSelf)
            {
                yield return line;
            }
        }
    }

    private void OnPointsChanged(int value) => _points = value;

    private void ShowPoints() => playerPointsText.text = _pointsUI.ToString(CultureInfo.InvariantCulture);

    private void InvalidateButtons(CardProfile card)
    {
        bool owned = card.IsPurchased();
        toggleButton.SceneObject.SetActive(card.CanDisable && owned);
        if (owned)
        {
            buyButton.SceneObject.SetActive(false);
            buyDisabledButton.SceneObject.SetActive(false);
            var state = card.IsActive() ? ButtonFadeAnimationState.State1 : ButtonFadeAnimationState.State2;
            if (toggleButton.CurrentState != state)
            {
                toggleButton.InitState(state);
            }
            return;
        }
        bool canBuy = card.CanPurchase();
        buyButton.SceneObject.SetActive(canBuy);
        buyDisabledButton.SceneObject.SetActive(!canBuy);
    }
}
