/*
 * Assembles the store window in code inside the menu's store panel. Build puts a StoreUI on the
 * placeholder window's object, creates hidden templates for stat lines, tiles and rows, pairs each
 * card group with a row template, and has PreviewContent give the cards their models and pictures.
 * BuildPreview then lays out the selected card's side and hands its texts, picture and buttons to
 * the StoreUI's fields. No real rows or tiles are made here: the StoreUI receives only templates,
 * profiles and the containers to fill. The store object is inactive during all this and gets its
 * earlier state back last.
 */
using System.Numerics;
using Halvora.Content.Interface;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Profiles;
using Halvora.UI;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Content.Progression;

/// <summary>
/// The store window in the menu's store panel: on the left one horizontally scrolling row of tiles per
/// card group (ships, boosts, buildings), each tile with a picture drawn from the card's own model; on
/// the right the selected card with its name, price, its model live on the preview stage, maximum crew,
/// stat lines, and the buy button or on/off switch; the balance sits by the title.
/// </summary>
public static class StoreContent
{
    /// <summary>
    /// The rows start at x = 30 and so end at 810, which leaves a gap of 30 before PREVIEW_X;
    /// change the three together.
    /// </summary>
    private const float ROWS_WIDTH = 780f;
    private const float TILE_WIDTH = 176f;
    private const float TILE_HEIGHT = 132f;
    private const float PICTURE_SIZE = 64f;
    private const float ROW_TITLE_HEIGHT = 30f;

    /// <summary>A row: its title, the tiles and the list's padding.</summary>
    private const float ROW_HEIGHT = ROW_TITLE_HEIGHT + TILE_HEIGHT + 8f;
    private const float ROW_SPACING = 8f;
    private const float ROWS_TOP = 100f;
    private const float PREVIEW_X = 840f;
    private const float PREVIEW_TOP = 100f;
    private const float PREVIEW_WIDTH = 370f;
    /// <summary>
    /// What the panel has left below PREVIEW_TOP, less a margin of 12 at the bottom.
    /// </summary>
    private const float PREVIEW_HEIGHT = MenuWindows.PANEL_HEIGHT - PREVIEW_TOP - 12f;
    /// <summary>
    /// Keeps the proportions of the preview texture so that the model is not stretched: 322 * 284 /
    /// 480 is about 190.5. The width has to be multiplied first, because the two pixel sizes are
    /// integers and their quotient alone would be 0.
    /// </summary>
    private const float VIEW_HEIGHT = (PREVIEW_WIDTH - 48f) * PreviewContent.VIEW_HEIGHT / PreviewContent.VIEW_WIDTH;

    /// <summary>Rows the rows area shows at once, without scrolling.</summary>
    public const int VISIBLE_ROWS = 3;

    /// <summary>Builds the store into <paramref name="windows"/>' store panel; call once the points exist.</summary>
    public static StoreUI Build(MenuWindows windows, CardCatalogue cards, CardGroupProfile buildings)
    {
        var panel = windows.StorePanel;
        panel.Transform.Find("Line")?.SceneObject.DestroyImmediate();
        // The placeholder's object becomes the store: its canvas group is reused, the placeholder
        // component is switched off, and the menu item is pointed at the new window.
        var placeholder = windows.StoreWindow;
        var o = placeholder.SceneObject;
        // Everything under this inactive object is a pattern to copy from, so the templates
        // themselves are not seen in the panel.
        var templates = new SceneObject("Templates");
        templates.Transform.SetParent(panel.Transform, keepWorldPose: false);
        templates.SetActive(false);

        // The object stays inactive until every field of the new StoreUI is set, so that it does
        // not run half wired. Its former state is kept here because it may have been either.
        bool wasActive = o.ActiveSelf;
        o.SetActive(false);
        placeholder.Enabled = false;
        var store = o.AddComponent<StoreUI>();
        store.canvasGroup = placeholder.canvasGroup;
        windows.StoreItem.Window = store;

        // Two sizes of the same line: the larger for the selected card, the smaller for the tiles,
        // where only 92 units of width are left beside the picture.
        var stat = StatLine(templates.Transform, 22f);
        var tileStat = StatLine(templates.Transform, 15f);
        // Ships get row and tile types of their own. Boosts and buildings share one row template,
        // as only their profiles differ.
        var shipRow = Row<ShipGroupUI>(templates.Transform, Tile<ShipCardUI>(templates.Transform, tileStat));
        var cardRow = Row<CardGroupUI>(templates.Transform, Tile<CardUI>(templates.Transform, tileStat));
        store.groups.Add(new StoreGroup { Prefab = shipRow, Profile = cards.Ships });
        store.groups.Add(new StoreGroup { Prefab = cardRow, Profile = cards.Walls });
        store.groups.Add(new StoreGroup { Prefab = cardRow, Profile = buildings });
        // Takes the same three groups as the rows, so that the cards on the tiles have models and
        // pictures. It also adds the thumbnail component to the store object, which is why it runs
        // while that object is still inactive.
        var previews = PreviewContent.Build([cards.Ships, cards.Walls, buildings], o);
        store.previewPrefab = previews.Stage;
        store.previewView = previews.View;

        // Three rows of 170 and two gaps of 8 make the area 526 high.
        var rows = UIRect.Create("Rows", panel.Transform).Place(Vector2.Zero, new Vector2(30f, ROWS_TOP), new Vector2(ROWS_WIDTH, VISIBLE_ROWS * ROW_HEIGHT + (VISIBLE_ROWS - 1) * ROW_SPACING), Vector2.Zero);
        var layout = rows.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = ROW_SPACING;
        store.content = rows.Transform;

        // Placed from the panel's right edge: the amount is right-aligned and ends 90 units in,
        // and the coin covers 86 to 36, so a longer number grows to the left, away from the coin.
        var balance = UIKit.Label(panel.Transform, "Balance", "0", 40f, UIFonts.Display, ETextAnchor.MiddleRight);
        balance.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-90f, 34f), new Vector2(300f, 60f), new Vector2(1f, 0f));
        balance.color = UIKit.GOLD;
        var coin = UIKit.Label(panel.Transform, "BalanceCoin", IconGlyphs.COINS, 36f, UIFonts.Icons, ETextAnchor.MiddleCenter);
        coin.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-36f, 34f), new Vector2(50f, 60f), new Vector2(1f, 0f));
        coin.color = UIKit.GOLD;
        store.playerPointsText = balance;

        // Has to come before firstSelected is set, since this call creates the buy button.
        BuildPreview(store, panel.Transform, stat);
        store.firstSelected = store.buyButton;
        o.SetActive(wasActive);
        return store;
    }

    /// <summary>
    /// Fills the right side from the top down at fixed offsets, with a margin of 24 on both sides,
    /// and the buttons from the bottom up. A change to one height therefore means checking the
    /// offsets below it.
    /// </summary>
    private static void BuildPreview(StoreUI store, Transform panel, CardStatUI stat)
    {
        var frame = UIKit.Box(panel, "Preview", new Color(0f, 0f, 0f, 0.25f), 20f);
        frame.RectTransform.Place(Vector2.Zero, new Vector2(PREVIEW_X, PREVIEW_TOP), new Vector2(PREVIEW_WIDTH, PREVIEW_HEIGHT), Vector2.Zero);
        var t = frame.Transform;
        store.previewNameText = UIKit.Label(t, "Name", "", 36f, UIFonts.Display, ETextAnchor.MiddleLeft);
        store.previewNameText.RectTransform.Place(Vector2.Zero, new Vector2(24f, 10f), new Vector2(PREVIEW_WIDTH - 48f, 50f), Vector2.Zero);
        store.previewNameText.color = UIKit.ACCENT;
        store.previewPointsText = PriceLabel(t, "Price", new Vector2(24f, 60f), 30f);

        // The stage's picture, or the card's own picture for a card without a model.
        store.previewImage = UIKit.Box(t, "View", Color.White, 12f);
        store.previewImage.RectTransform.Place(Vector2.Zero, new Vector2(24f, 106f), new Vector2(PREVIEW_WIDTH - 48f, VIEW_HEIGHT), Vector2.Zero);
        store.previewImage.outlineWidth = 2f;
        store.previewImage.outlineColor = new Color(0.3f, 0.5f, 0.8f, 0.6f);

        store.previewMaxCrewText = UIKit.Label(t, "MaxCrew", "", 24f, UIFonts.Text, ETextAnchor.MiddleLeft);
        store.previewMaxCrewText.RectTransform.Place(Vector2.Zero, new Vector2(24f, 106f + VIEW_HEIGHT + 4f), new Vector2(PREVIEW_WIDTH - 48f, 32f), Vector2.Zero);
        store.previewMaxCrewText.color = UIKit.MUTED;

        // The stat lines take what is left between the crew text and the buttons. The crew text
        // ends at 106 + VIEW_HEIGHT + 36, so 4 units stay free above; the buttons reach 72 up from
        // the bottom and 76 are taken off, so 4 stay free below.
        var statsTop = 106f + VIEW_HEIGHT + 40f;
        var buttonHeight = 60f;
        var stats = UIRect.Create("Stats", t).Place(Vector2.Zero, new Vector2(24f, statsTop), new Vector2(PREVIEW_WIDTH - 48f, PREVIEW_HEIGHT - statsTop - buttonHeight - 16f), Vector2.Zero);
        var layout = stats.SceneObject.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 0f;
        store.statsContent = stats.Transform;
        store.statPrefab = stat;

        // All three buttons share this place at the bottom centre and cover each other, so only
        // one of them should be visible at a time.
        var at = new Vector2(0.5f, 1f);
        var offset = new Vector2(0f, -12f);
        var size = new Vector2(PREVIEW_WIDTH - 80f, buttonHeight);
        store.buyButton = UIKit.Button(t, "Buy", IconGlyphs.COINS + " BUY", size);
        store.buyButton.RectTransform.Place(at, offset, size, at);
        // A plain listener is enough here, because this button belongs to the one store and is not
        // a template to be copied.
        store.buyButton.OnClick.AddListener(store.ButtonBuy);
        store.buyDisabledButton = UIKit.Button(t, "BuyDisabled", "NOT ENOUGH", size, primary: false);
        store.buyDisabledButton.RectTransform.Place(at, offset, size, at);
        // Has no listener either: it only tells the player why the card cannot be bought.
        store.buyDisabledButton.interactable = false;
        var toggle = UIKit.Button(t, "Toggle", "", size, primary: false);
        toggle.RectTransform.Place(at, offset, size, at);
        store.toggleButton = FadeButtons.Make(toggle, IconGlyphs.CHECK + "  ON", IconGlyphs.CLOSE + "  OFF", 30f, UIFonts.Text, -20f);
        store.toggleButton.onClick.AddListener(store.ButtonToggle);
    }

    /// <summary>A price: the amount in gold with the coin glyph before it (the glyph is the label's own child).</summary>
    private static Text PriceLabel(Transform parent, string name, Vector2 at, float size)
    {
        // The text starts 1.2 sizes to the right of the given point to make room for the coin. At
        // size 30 and x = 24 the amount begins at 60.
        var price = UIKit.Label(parent, name, "", size, UIFonts.Display, ETextAnchor.MiddleLeft);
        price.RectTransform.Place(Vector2.Zero, at + new Vector2(size * 1.2f, 0f), new Vector2(220f, size * 1.4f), Vector2.Zero);
        price.color = UIKit.GOLD;
        var coin = UIKit.Label(price.Transform, "Coin", IconGlyphs.COINS, size * 0.9f, UIFonts.Icons, ETextAnchor.MiddleCenter);
        // Moves back by the same 1.2 sizes, so the coin's left edge lands on the point the caller
        // gave; keep the two factors equal.
        coin.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(-size * 1.2f, 0f), new Vector2(size * 1.1f, size * 1.4f), new Vector2(0f, 0.5f));
        coin.color = UIKit.GOLD;
        return price;
    }

    private static CardStatUI StatLine(Transform templates, float size)
    {
        var o = UIRect.Create("Stat", templates);
        // Only the height is set. The width of 0 has to be replaced by the layout the line is put
        // into, since the value text stretches across it.
        o.sizeDelta = new Vector2(0f, size * 1.3f);
        var line = o.SceneObject.AddComponent<CardStatUI>();
        line.iconText = UIKit.Label(o.Transform, "Icon", "", size * 0.9f, UIFonts.Icons, ETextAnchor.MiddleCenter);
        line.iconText.RectTransform.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size * 1.4f, size * 1.3f), new Vector2(0f, 0.5f));
        line.valueText = UIKit.Label(o.Transform, "Value", "", size, UIFonts.Text, ETextAnchor.MiddleLeft);
        // Starts after the icon's 1.4 sizes plus a gap of 0.3, so at size 22 the icon is 30.8 wide
        // and the text begins at 37.4.
        line.valueText.RectTransform.Stretch(size * 1.7f, 0f, 0f, 0f);
        // Values are shown literally, even if they contain markup characters.
        line.valueText.richText = false;
        return line;
    }

    /// <summary>
    /// Makes a row template with a title above a sideways scrolling list. The type parameter picks
    /// the group behaviour, and the given tile becomes the pattern for the row's cards.
    /// </summary>
    private static T Row<T>(Transform templates, CardUI tile) where T : CardGroupUI, new()
    {
        var rect = UIRect.Create("Row", templates);
        rect.sizeDelta = new Vector2(0f, ROW_HEIGHT);
        var row = rect.SceneObject.AddComponent<T>();
        row.title = UIKit.Label(rect.Transform, "Title", "", 26f, UIFonts.Display, ETextAnchor.MiddleLeft);
        row.title.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(ROWS_WIDTH, ROW_TITLE_HEIGHT), Vector2.Zero);
        row.title.color = UIKit.ACCENT;

        // Below the title the list keeps 170 - 30 = 140 units, exactly a tile of 132 with the
        // padding of 4 above and below it.
        var list = UIRect.Create("List", rect.Transform).Stretch(0f, ROW_TITLE_HEIGHT, 0f, 0f);
        var scroll = list.SceneObject.AddComponent<ScrollList>();
        scroll.vertical = false;
        scroll.horizontal = true;
        var content = UIRect.Create("Content", list.Transform);
        // Pinned to the list's left edge over its full height, with the pivot on the left, so that
        // the content grows to the right as cards are added. Its width starts at 0 and is left to
        // the layout's fitContent. Nine ship tiles need 9 * 176 + 8 * 12 + 8 = 1688 units, far
        // more than the 780 in view.
        content.anchorMin = Vector2.Zero;
        content.anchorMax = new Vector2(0f, 1f);
        content.pivot = Vector2.Zero;
        content.sizeDelta = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<HorizontalLayoutGroup>();
        layout.fitContent = true;
        // Tiles keep their own size instead of being stretched to fill the row.
        layout.expandChildren = false;
        layout.spacing = 12f;
        layout.padding = new Padding(4f, 4f, 4f, 4f);
        scroll.content = content;
        row.content = content.Transform;
        row.cardPrefab = tile;
        return row;
    }

    /// <summary>
    /// Makes a tile template that is a button as a whole. The type parameter picks the card
    /// behaviour; name and switch stand at the top, picture and stats in the middle, and the price
    /// at the bottom.
    /// </summary>
    private static T Tile<T>(Transform templates, CardStatUI stat) where T : CardUI, new()
    {
        var background = UIKit.Box(templates, "Tile", Color.White, 16f);
        background.RectTransform.sizeDelta = new Vector2(TILE_WIDTH, TILE_HEIGHT);
        var o = background.SceneObject;
        var button = o.AddComponent<Button>();
        var tile = o.AddComponent<T>();
        tile.background = background;
        tile.button = button;
        // A bound handler, not a listener: each tile made from the template selects itself.
        button.OnClick.bindings.Add(new UIEventBinding { target = tile, method = nameof(CardUI.ButtonClick) });
        tile.enabledIcon = IconGlyphs.CHECK;
        tile.disabledIcon = IconGlyphs.CLOSE;

        tile.nameText = UIKit.Label(o.Transform, "Name", "", 21f, UIFonts.Display, ETextAnchor.MiddleLeft);
        tile.nameText.RectTransform.Place(Vector2.Zero, new Vector2(10f, 4f), new Vector2(TILE_WIDTH - 40f, 28f), Vector2.Zero);
        tile.toggleText = UIKit.Label(o.Transform, "Switch", "", 18f, UIFonts.Icons, ETextAnchor.MiddleCenter);
        tile.toggleText.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-4f, 4f), new Vector2(28f, 28f), new Vector2(1f, 0f));
        tile.cardImage = UIKit.Box(o.Transform, "Picture", Color.White, 8f);
        tile.cardImage.RectTransform.Place(Vector2.Zero, new Vector2(8f, 34f), new Vector2(PICTURE_SIZE, PICTURE_SIZE), Vector2.Zero);

        // Begins 8 units right of the picture, which ends at 72, and stops 4 before the tile's
        // right and bottom edges: 92 wide and 96 high.
        var stats = UIRect.Create("Stats", o.Transform).Place(Vector2.Zero, new Vector2(PICTURE_SIZE + 16f, 32f), new Vector2(TILE_WIDTH - PICTURE_SIZE - 20f, TILE_HEIGHT - 36f), Vector2.Zero);
        stats.SceneObject.AddComponent<VerticalLayoutGroup>();
        tile.statsContent = stats.Transform;
        tile.statPrefab = stat;
        // Starts at y = 100, 2 below the picture. At size 18 the label is 25.2 high and ends at
        // 125.2, inside the tile's 132.
        tile.pointsText = PriceLabel(o.Transform, "Price", new Vector2(8f, 34f + PICTURE_SIZE + 2f), 18f);
        return tile;
    }
}
