namespace Halvora.Profiles;

/// <summary>An ordered group of cards, one row of the store; its <see cref="name"/> is the row's title.</summary>
public class CardGroupProfile
{
    public string name = "";

    public List<CardProfile> cards = [];

    public IReadOnlyList<CardProfile> Cards => cards;
}
