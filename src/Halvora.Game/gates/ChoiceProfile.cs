using Halvora.Builder;

namespace Halvora;

/// <summary>
/// A choice a gate can offer: available from a run time on (and, for bonuses, while their card is on),
/// rolls its value, compares itself with another choice, gives its shown and its real colour and its
/// text, and applies its effect. By itself it is a choice without effect.
/// </summary>
public class ChoiceProfile
{
    public string name = "";

    /// <summary>Seconds of run time before the choice is offered.</summary>
    public float minPassedTime;

    public EChoiceColor choiceColor = EChoiceColor.Gray;

    /// <summary>Composite format of the text; for icon choices the icon text itself.</summary>
    public string valueFormat = "+{0}";

    /// <summary>What the choice does, in words, shown under its value (the colour alone is not enough).</summary>
    public string caption = "";

    private readonly Dictionary<ChoiceRoll, string?> _texts = [];

    public virtual bool IsIcon => false;

    /// <summary>The values rolled last.</summary>
    public virtual ChoiceRoll Roll => default;

    public virtual bool IsSame(ChoiceProfile otherProfile) => false;

    public virtual EChoiceColor GetColor() => ResolveRandom(choiceColor);

    public virtual EChoiceColor GetRealColor() => choiceColor;

    /// <summary>The text of the roll made last.</summary>
    public string? GetText() => GetText(Roll);

    public virtual string? GetText(ChoiceRoll roll) => null;

    /// <summary>Every roll the choice can make, for texts made in advance; none when it has no rolled value.</summary>
    protected virtual IEnumerable<ChoiceRoll> PossibleRolls() => [Roll];

    /// <summary>Formats the text of every possible roll now (when gates are made, ahead of play).</summary>
    public void PrepareTexts()
    {
        foreach (var roll in PossibleRolls())
        {
            CachedText(roll);
        }
    }

    /// <summary>As <see cref="GetText(ChoiceRoll)"/>, formatted once per roll: gates show the same few values again and again.</summary>
    public string? CachedText(ChoiceRoll roll)
    {
        if (!_texts.TryGetValue(roll, out var text))
        {
            text = GetText(roll);
            _texts.Add(roll, text);
        }
        return text;
    }

    public virtual void Initialize()
    {
    }

    /// <summary>Applies the roll made last.</summary>
    public void Apply() => Apply(Roll);

    /// <summary>Applies a roll this choice made earlier.</summary>
    public virtual void Apply(ChoiceRoll roll)
    {
    }

    public bool IsAvailable() => minPassedTime <= (BuilderManager.Instance?.PassedTime ?? 0f) && Checked();

    protected virtual bool Checked() => true;

    protected static EChoiceColor ResolveRandom(EChoiceColor color) =>
        color != EChoiceColor.Random ? color : Random.Value > 0.5f ? EChoiceColor.Green : EChoiceColor.Red;

    public override string ToString() => name;
}
