namespace Halvora.Engine.Scene;

/// <summary>A heading over a group of authored fields, as content tools list them.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class HeaderAttribute(string header) : Attribute
{
    public string Header { get; } = header;
}
