/*
 * Builds the row's tiles in Initialize, which StoreUI calls right after instantiating the row, and
 * keeps them so that Invalidate and SelectFirst can pass redraws and the default selection on.
 */
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Profiles;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.UI;

/// <summary>One row of the store: the group's title over one tile per card, in the group's order.</summary>
public class CardGroupUI : Component
{
    public Text title = null!;
    public Transform content = null!;
    public CardUI cardPrefab = null!;

    private StoreUI _store = null!;
    private readonly List<CardUI> _cardItems = [];

    public IReadOnlyList<CardUI> Items => _cardItems;

    public virtual void Initialize(StoreUI store, CardGroupProfile profile)
    {
        _store = store;
        title.text = profile.name;
        SceneObject.Name = profile.name;
        foreach (var card in profile.Cards)
        {
            // Null entries get no tile, so an index in Items can be lower than the card's index in
            // the profile.
            if (card == null)
            {
                continue;
            }
            var item = SceneObject.Instantiate(cardPrefab, content);
            item.Initialize(store, this, card);
            _cardItems.Add(item);
        }
        SceneObject.SetActive(true);
    }

    /// <summary>Re-draws every tile without animation.</summary>
    public virtual void Invalidate()
    {
        foreach (var item in _cardItems)
        {
            item.Invalidate();
        }
    }

    public void SelectFirst()
    {
        // A row without tiles selects nothing and leaves the store's selection as it was.
        if (_cardItems.Count > 0)
        {
            _store.Select(_cardItems[0]);
        }
    }
}
