namespace Halvora.UI;

/// <summary>
/// The texts of whole numbers in one format, made in advance for the first <c>count</c> multiples of a
/// step (0 included) and kept for the others once made: a HUD that shows a changing number then
/// allocates nothing for it in play.
/// </summary>
public sealed class NumberLabels
{
    private readonly Func<int, string> _format;
    private readonly string[] _made;
    private readonly int _step;
    private readonly Dictionary<int, string> _others = [];

    public NumberLabels(Func<int, string> format, int count, int step = 1)
    {
        _format = format;
        _step = Math.Max(1, step);
        _made = new string[Math.Max(0, count)];
        for (int i = 0; i < _made.Length; i++)
        {
            _made[i] = format(i * _step);
        }
    }

    public string this[int value]
    {
        get
        {
            if (value >= 0 && value % _step == 0 && value / _step < _made.Length)
            {
                return _made[value / _step];
            }
            if (!_others.TryGetValue(value, out var text))
            {
                text = _format(value);
                _others.Add(value, text);
            }
            return text;
        }
    }
}
