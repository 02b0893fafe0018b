using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;
using Halvora.Profiles;
using Halvora.Weapons;

namespace Halvora.UI;

/// <summary>
/// Draws the store's tile pictures from the cards' own preview models, once, the first time the store
/// is shown: one card per frame, each model put on a stage of its own and drawn by <see cref="view"/>
/// into the texture of the card's picture. Cards without a model, or whose picture is a file, are
/// passed over. Closing the store midway leaves the rest for the next time it opens.
/// </summary>
public class CardThumbnails : Component
{
    /// <summary>A stage apart from the store's own preview, with <see cref="view"/> as its camera.</summary>
    public Preview stage = null!;

    /// <summary>The stage's camera; it draws into one card's picture at a time.</summary>
    public Camera view = null!;

    public List<CardProfile> cards = [];

    private int _drawn;
    private int _next;
    private bool _done;

    /// <summary>Cards whose picture has been drawn.</summary>
    public int Drawn => _drawn;

    /// <summary>Every picture is drawn and the stage is cleared.</summary>
    public bool IsDone => _done;

    protected override void OnEnable()
    {
        if (!_done)
        {
            StartRoutine(DrawAll());
        }
    }

    // The card on the stage may not have been drawn yet: it goes again next time, and the stage is
    // cleared so that its camera stops drawing while the store is closed.
    protected override void OnDisable()
    {
        if (_done || stage.Model == null)
        {
            return;
        }
        _next--;
        _drawn--;
        view.Enabled = false;
        stage.Disable();
    }

    private IEnumerator<Wait> DrawAll()
    {
        while (_next < cards.Count)
        {
            var card = cards[_next++];
            if (card.Preview == null || card.Icon?.Texture is not { } texture)
            {
                continue;
            }
            view.Enabled = false;
            view.targetTexture = texture;
            stage.Prepare(card.Preview, card.PreviewDistance);
            view.Enabled = true;
            _drawn++;
            // The frame's drawing comes after this routine: the model is drawn before the next one.
            yield return Wait.NextFrame;
        }
        view.Enabled = false;
        stage.Disable();
        _done = true;
    }
}
