/*
 * Passes the chosen tile from StoreUI.Select to the subscribed tiles.
 */
namespace Halvora.UI;

public delegate void CardHandler(CardUI cardUI);
