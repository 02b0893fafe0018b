namespace Halvora.Engine.Storage;

/// <summary>One stored value: an integer, a float kept as its bit pattern, or a string.</summary>
internal readonly record struct PreferenceValue(EPreferenceKind Kind, int Bits, string? Text);
