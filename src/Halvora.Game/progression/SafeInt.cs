using System.Security.Cryptography;

namespace Halvora.Player;

/// <summary>
/// An int that never sits in memory as its plain value: it is kept XOR a key drawn for each new value, so
/// searching memory for the balance finds nothing. Converts implicitly to and from <see cref="int"/>; the
/// default value reads as 0.
/// </summary>
public readonly struct SafeInt : IEquatable<SafeInt>
{
    private readonly int _key;
    private readonly int _masked;

    public SafeInt(int value)
    {
        _key = RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);
        _masked = value ^ _key;
    }

    public int Value => _masked ^ _key;

    public static implicit operator int(SafeInt value) => value.Value;

    public static implicit operator SafeInt(int value) => new(value);

    public static bool operator ==(SafeInt a, SafeInt b) => a.Value == b.Value;

    public static bool operator !=(SafeInt a, SafeInt b) => a.Value != b.Value;

    public bool Equals(SafeInt other) => Value == other.Value;

    public override bool Equals(object? obj) => obj is SafeInt other && Equals(other);

    public override int GetHashCode() => Value;

    public override string ToString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
