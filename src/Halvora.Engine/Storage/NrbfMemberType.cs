namespace Halvora.Engine.Storage;

/// <summary>The declared type of one member of an MS-NRBF class record (its BinaryTypeEnumeration and extra info).</summary>
public readonly struct NrbfMemberType
{
    internal const byte BINARY_PRIMITIVE = 0;
    internal const byte BINARY_STRING = 1;
    internal const byte BINARY_OBJECT = 2;
    internal const byte BINARY_SYSTEM_CLASS = 3;
    internal const byte BINARY_CLASS = 4;

    internal const byte PRIMITIVE_INT32 = 8;
    internal const byte PRIMITIVE_SINGLE = 11;

    internal byte BinaryType { get; }

    internal byte PrimitiveType { get; }

    internal string? ClassName { get; }

    internal int LibraryId { get; }

    private NrbfMemberType(byte binaryType, byte primitiveType, string? className, int libraryId)
    {
        BinaryType = binaryType;
        PrimitiveType = primitiveType;
        ClassName = className;
        LibraryId = libraryId;
    }

    /// <summary>A 32-bit signed integer, written inline with <see cref="NrbfWriter.WriteInt32"/>.</summary>
    public static NrbfMemberType Int32 => new(BINARY_PRIMITIVE, PRIMITIVE_INT32, null, 0);

    /// <summary>A 32-bit float, written inline with <see cref="NrbfWriter.WriteSingle"/>.</summary>
    public static NrbfMemberType Single => new(BINARY_PRIMITIVE, PRIMITIVE_SINGLE, null, 0);

    /// <summary>A string object or null.</summary>
    public static NrbfMemberType String => new(BINARY_STRING, 0, null, 0);

    /// <summary>An instance of a class of the system library, named by its full type name.</summary>
    public static NrbfMemberType SystemClass(string typeName) => new(BINARY_SYSTEM_CLASS, 0, typeName, 0);

    /// <summary>An instance of a class of the library with the given record id.</summary>
    public static NrbfMemberType Class(string typeName, int libraryId) => new(BINARY_CLASS, 0, typeName, libraryId);
}
