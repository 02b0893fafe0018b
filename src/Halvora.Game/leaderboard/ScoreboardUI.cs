using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.UI;

/// <summary>
/// The menu's scoreboard window: the first page of the weekly board, one reused row per entry. Shows its
/// loading marker until the first page, and its no-rows marker for an empty week or an unreachable board.
/// </summary>
public sealed class ScoreboardUI : Window
{
    public PlayerItem itemPrefab = null!;
    public Transform content = null!;
    public SceneObject loading = null!;
    public SceneObject noRows = null!;

    /// <summary>The no-rows marker's label, and what it says for an empty week and for a board that cannot be reached.</summary>
    public Text? noRowsText;
    public string emptyMessage = "No scores yet this week";
    public string offlineMessage = "Leaderboard offline";

    private readonly List<PlayerItem> _items = [];
    private int _itemIndex;

    public ScoreboardUI()
    {
        showDelay = 0.3f;
        hideDelay = 0.3f;
    }

    /// <summary>Every row made so far, in order; rows are reused, never destroyed.</summary>
    public IReadOnlyList<PlayerItem> Items => _items;

    protected override void OnCreate()
    {
        var leaderboard = Leaderboard.Instance!;
        leaderboard.OnTableUpdated += OnTableUpdated;
        loading.SetActive(true);
        noRows.SetActive(false);
        // A window first shown after the board answered starts from what it has.
        if (leaderboard.TableScores != null || leaderboard.IsOffline)
        {
            OnTableUpdated(leaderboard.TableScores);
        }
    }

    protected override void OnDestroy()
    {
        if (Leaderboard.Instance != null)
        {
            Leaderboard.Instance.OnTableUpdated -= OnTableUpdated;
        }
    }

    internal void OnTableUpdated(LeaderboardScores? page)
    {
        _itemIndex = 0;
        foreach (var item in _items)
        {
            item.SceneObject.SetActive(false);
        }
        loading.SetActive(false);
        var empty = page == null || page.Total == 0;
        noRows.SetActive(empty);
        if (noRowsText != null)
        {
            noRowsText.text = page == null ? offlineMessage : emptyMessage;
        }
        if (page == null)
        {
            return;
        }
        foreach (var entry in page.Results)
        {
            GetItem().Invalidate(entry);
        }
    }

    private PlayerItem GetItem()
    {
        if (_itemIndex < _items.Count)
        {
            return _items[_itemIndex++];
        }
        var item = SceneObject.Instantiate(itemPrefab, content);
        item.SceneObject.SetActive(false);
        _items.Add(item);
        _itemIndex = _items.Count;
        return item;
    }
}
