namespace Halvora.Engine.Storage;

/// <summary>One member of an MS-NRBF class record: its name and declared type.</summary>
public readonly record struct NrbfMember(string Name, NrbfMemberType Type);
