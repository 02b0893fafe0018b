/*
 * Selects which of a fading button's two icons shows.
 */
namespace Halvora.UI;

public enum ButtonFadeAnimationState
{
    /// <summary>
    /// Zero, so a new button starts here.
    /// </summary>
    State1 = 0,
    State2 = 1,
}
