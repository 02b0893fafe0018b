using System.Numerics;
using Halvora.Content.Interface;
using Halvora.Content.Progression;
using Halvora.Engine.Mathematics;
using Halvora.Engine.UI;
using Transform = Halvora.Engine.Scene.Transform;

namespace Halvora.Content.Gates;

/// <summary>
/// The two timed boosts on the run coordinator's object, with their HUD indicators bottom left: a
/// round badge with the boost's icon whose ring empties as the time runs out. Each boost lasts what
/// its store card says, so that the card and the game agree.
/// </summary>
public static class BoostContent
{
    public static readonly Color DamageColor = new(1f, 0.42f, 0.12f);
    public static readonly Color ShieldColor = new(0.25f, 0.85f, 1f);

    public sealed class Handles
    {
        public required DamageManager Damage { get; init; }
        public required ShieldManager Shields { get; init; }
    }

    public static Handles Build(Game game, Transform hud, CardCatalogue cards)
    {
        var owner = game.SceneObject;
        var damage = owner.AddComponent<DamageManager>();
        damage.damageColor = DamageColor;
        damage.duration = cards.DamageBoost.duration;
        damage.effectImage = Indicator(hud, "Damage Boost", IconGlyphs.BOLT, DamageColor, 0);
        var shields = owner.AddComponent<ShieldManager>();
        shields.shieldColor = ShieldColor;
        shields.duration = cards.Shield.duration;
        shields.effectImage = Indicator(hud, "Shields", IconGlyphs.SHIELD, ShieldColor, 1);
        return new Handles { Damage = damage, Shields = shields };
    }

    // The fill image is the ring; the badge and icon are its children, so hiding the ring hides them all.
    // They sit above the frame-rate display in the bottom-left corner.
    private static Image Indicator(Transform hud, string name, string glyph, Color color, int slot)
    {
        const float size = 104f;
        var ring = UIKit.Box(hud, name, color, size / 2f);
        ring.RectTransform.Place(new Vector2(0f, 1f), new Vector2(40f + slot * (size + 24f), -100f), new Vector2(size, size), new Vector2(0f, 1f));
        ring.fillMethod = EFillMethod.Radial;
        ring.fillAmount = 1f;
        ring.shadowColor = new Color(color.R, color.G, color.B, 0.45f);
        ring.shadowSoftness = 22f;
        ring.shadowOffset = Vector2.Zero;
        var badge = UIKit.Box(ring.Transform, "Badge", new Color(0.07f, 0.1f, 0.2f, 0.94f), size / 2f - 8f);
        badge.RectTransform.Stretch(8f, 8f, 8f, 8f);
        var icon = UIKit.Label(badge.Transform, "Icon", glyph, size * 0.42f, UIFonts.Icons, ETextAnchor.MiddleCenter);
        icon.RectTransform.Stretch();
        icon.color = color;
        return ring;
    }
}
