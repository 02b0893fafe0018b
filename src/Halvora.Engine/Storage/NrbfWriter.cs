using System.Text;

namespace Halvora.Engine.Storage;

/// <summary>
/// Writes MS-NRBF records (the .NET binary serialisation stream format) one by one. The caller lays out
/// the object graph: a header, then records whose member values follow each class record in member order.
/// Only writing; reading goes through System.Formats.Nrbf, which never instantiates types from the stream.
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    private const byte RECORD_HEADER = 0;
    private const byte RECORD_CLASS_WITH_ID = 1;
    private const byte RECORD_SYSTEM_CLASS_WITH_MEMBERS_AND_TYPES = 4;
    private const byte RECORD_CLASS_WITH_MEMBERS_AND_TYPES = 5;
    private const byte RECORD_OBJECT_STRING = 6;
    private const byte RECORD_BINARY_ARRAY = 7;
    private const byte RECORD_MEMBER_REFERENCE = 9;
    private const byte RECORD_OBJECT_NULL = 10;
    private const byte RECORD_MESSAGE_END = 11;
    private const byte RECORD_BINARY_LIBRARY = 12;
    private const byte ARRAY_SINGLE = 0;

    private readonly BinaryWriter _out;
    private int _nextId = 1;

    /// <summary>Writes into <paramref name="stream"/>, which stays open after disposal.</summary>
    public NrbfWriter(Stream stream)
    {
        _out = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
    }

    /// <summary>Hands out the next unused object id (1, 2, 3 …); ids are unique within one stream.</summary>
    public int NextId() => _nextId++;

    /// <summary>The stream header: the id of the root object, format version 1.0.</summary>
    public void WriteHeader(int rootId)
    {
        _out.Write(RECORD_HEADER);
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
    }

    /// <summary>Declares a library (assembly) by name and returns its id, for <see cref="NrbfMemberType.Class"/> and <see cref="WriteClass"/>.</summary>
    public int WriteLibrary(string assemblyName)
    {
        var id = NextId();
        _out.Write(RECORD_BINARY_LIBRARY);
        _out.Write(id);
        _out.Write(assemblyName);
        return id;
    }

    /// <summary>Starts an object of a system-library class; its member values follow in member order.</summary>
    public void WriteSystemClass(int objectId, string typeName, ReadOnlySpan<NrbfMember> members)
    {
        _out.Write(RECORD_SYSTEM_CLASS_WITH_MEMBERS_AND_TYPES);
        WriteClassInfo(objectId, typeName, members);
        WriteMemberTypes(members);
    }

    /// <summary>Starts an object of a class of the library <paramref name="libraryId"/>; its member values follow in member order.</summary>
    public void WriteClass(int objectId, string typeName, int libraryId, ReadOnlySpan<NrbfMember> members)
    {
        _out.Write(RECORD_CLASS_WITH_MEMBERS_AND_TYPES);
        WriteClassInfo(objectId, typeName, members);
        WriteMemberTypes(members);
        _out.Write(libraryId);
    }

    /// <summary>Starts another object of the class first written as object <paramref name="metadataId"/>.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        _out.Write(RECORD_CLASS_WITH_ID);
        _out.Write(objectId);
        _out.Write(metadataId);
    }

    /// <summary>Starts a one-dimensional array of a system-library value type; its elements follow.</summary>
    public void WriteSystemClassArray(int objectId, string elementTypeName, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _out.Write(RECORD_BINARY_ARRAY);
        _out.Write(objectId);
        _out.Write(ARRAY_SINGLE);
        _out.Write(1);
        _out.Write(length);
        _out.Write(NrbfMemberType.BINARY_SYSTEM_CLASS);
        _out.Write(elementTypeName);
    }

    /// <summary>The value of an <see cref="NrbfMemberType.Int32"/> member.</summary>
    public void WriteInt32(int value) => _out.Write(value);

    /// <summary>The value of an <see cref="NrbfMemberType.Single"/> member, bit for bit.</summary>
    public void WriteSingle(float value) => _out.Write(BitConverter.SingleToInt32Bits(value));

    /// <summary>A string object, or a null record when <paramref name="value"/> is null.</summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteNull();
            return;
        }

        _out.Write(RECORD_OBJECT_STRING);
        _out.Write(NextId());
        _out.Write(value);
    }

    /// <summary>A null object reference.</summary>
    public void WriteNull() => _out.Write(RECORD_OBJECT_NULL);

    /// <summary>A reference to an object written elsewhere in the stream.</summary>
    public void WriteReference(int objectId)
    {
        _out.Write(RECORD_MEMBER_REFERENCE);
        _out.Write(objectId);
    }

    /// <summary>The end of the stream.</summary>
    public void WriteEnd()
    {
        _out.Write(RECORD_MESSAGE_END);
        _out.Flush();
    }

    public void Dispose() => _out.Dispose();

    private void WriteClassInfo(int objectId, string typeName, ReadOnlySpan<NrbfMember> members)
    {
        _out.Write(objectId);
        _out.Write(typeName);
        _out.Write(members.Length);
        foreach (var member in members)
        {
            _out.Write(member.Name);
        }
    }

    private void WriteMemberTypes(ReadOnlySpan<NrbfMember> members)
    {
        foreach (var member in members)
        {
            _out.Write(member.Type.BinaryType);
        }

        foreach (var member in members)
        {
            var type = member.Type;
            switch (type.BinaryType)
            {
                case NrbfMemberType.BINARY_PRIMITIVE:
                    _out.Write(type.PrimitiveType);
                    break;
                case NrbfMemberType.BINARY_SYSTEM_CLASS:
                    _out.Write(type.ClassName!);
                    break;
                case NrbfMemberType.BINARY_CLASS:
                    _out.Write(type.ClassName!);
                    _out.Write(type.LibraryId);
                    break;
            }
        }
    }
}
