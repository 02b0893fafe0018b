namespace Halvora.Engine.Storage;

/// <summary>The kind of value stored under a preference key; the numbers are written to the file.</summary>
internal enum EPreferenceKind : byte
{
    Int = 1,
    Float = 2,
    String = 3,
}
