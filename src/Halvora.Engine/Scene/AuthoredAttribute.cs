namespace Halvora.Engine.Scene;

/// <summary>Marks a non-public field as authored, so that instantiation copies it like a public field.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class AuthoredAttribute : Attribute
{
}
