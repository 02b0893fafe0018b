namespace Halvora;

/// <summary>The choices a gate can offer, and the draw of two different ones for its areas.</summary>
public sealed class ChoiceListProfile
{
    public string name = "";

    public List<ChoiceProfile> items = [];

    private readonly List<ChoiceProfile> _temp = [];

    /// <summary>Two choices that are not the same, as far as the available ones allow; returns how many were drawn (0 to 2).</summary>
    public int GetChoices(out ChoiceProfile? choice1, out ChoiceProfile? choice2) => Draw(false, out choice1, out choice2);

    /// <summary>As <see cref="GetChoices"/>, and the two differ in their real colour as far as the list allows.</summary>
    public int GetBetterChoices(out ChoiceProfile? choice1, out ChoiceProfile? choice2) => Draw(true, out choice1, out choice2);

    // Fewer than two available choices leave the second (or both) empty rather than failing: the gate
    // shows what there is.
    private int Draw(bool better, out ChoiceProfile? choice1, out ChoiceProfile? choice2)
    {
        _temp.Clear();
        foreach (var item in items)
        {
            if (item.IsAvailable())
            {
                _temp.Add(item);
            }
        }
        choice2 = null;
        choice1 = _temp.Random();
        if (choice1 == null)
        {
            return 0;
        }
        choice1.Initialize();
        _temp.Remove(choice1);
        choice2 = _temp.Random();
        if (choice2 == null)
        {
            return 1;
        }
        choice2.Initialize();
        while (_temp.Count >= 2 && (choice1.IsSame(choice2) || (better && choice1.GetRealColor() == choice2.GetRealColor())))
        {
            _temp.Remove(choice2);
            choice2 = _temp.Random()!;
            choice2.Initialize();
        }
        _temp.Clear();
        return 2;
    }

    /// <summary>Formats the texts of every choice's possible rolls now, and makes room for a draw among all.</summary>
    public void PrepareTexts()
    {
        _temp.Capacity = Math.Max(_temp.Capacity, items.Count);
        foreach (var item in items)
        {
            item.PrepareTexts();
        }
    }

    public override string ToString() => name;
}
