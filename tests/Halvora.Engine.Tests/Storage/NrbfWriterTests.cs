using System.Formats.Nrbf;
using Halvora.Engine.Storage;

namespace Halvora.Engine.Tests.Storage;

public sealed class NrbfWriterTests
{
    private const string LIBRARY = "Sample, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";

    [Fact]
    public void ClassesArraysAndReferencesDecodeWithTheSafeReader()
    {
        var stream = new MemoryStream();
        using (var writer = new NrbfWriter(stream))
        {
            var root = writer.NextId();
            writer.WriteHeader(root);
            var library = writer.WriteLibrary(LIBRARY);
            writer.WriteClass(root, "Sample.Holder", library,
            [
                new NrbfMember("Count", NrbfMemberType.Int32),
                new NrbfMember("Items", NrbfMemberType.SystemClass("System.Collections.Generic.KeyValuePair`2[[System.String, mscorlib],[System.Single, mscorlib]][]")),
            ]);
            var items = writer.NextId();
            writer.WriteInt32(2);
            writer.WriteReference(items);

            writer.WriteSystemClassArray(items, "System.Collections.Generic.KeyValuePair`2[[System.String, mscorlib],[System.Single, mscorlib]]", 2);
            var first = writer.NextId();
            writer.WriteSystemClass(first, "System.Collections.Generic.KeyValuePair`2[[System.String, mscorlib],[System.Single, mscorlib]]",
            [
                new NrbfMember("key", NrbfMemberType.String),
                new NrbfMember("value", NrbfMemberType.Single),
            ]);
            writer.WriteString("one");
            writer.WriteSingle(BitConverter.Int32BitsToSingle(0x7FC00001));
            writer.WriteClassWithId(writer.NextId(), first);
            writer.WriteString(null);
            writer.WriteSingle(-0f);
            writer.WriteEnd();
        }

        stream.Position = 0;
        var holder = NrbfDecoder.DecodeClassRecord(stream);

        Assert.Equal("Sample.Holder", holder.TypeName.FullName);
        Assert.Equal(LIBRARY, holder.TypeName.AssemblyName!.FullName);
        Assert.Equal(2, holder.GetInt32("Count"));
        var pairs = ((SZArrayRecord<SerializationRecord>)holder.GetArrayRecord("Items")!).GetArray();
        Assert.Equal(2, pairs.Length);
        var one = (ClassRecord)pairs[0]!;
        var two = (ClassRecord)pairs[1]!;
        Assert.Equal("one", one.GetString("key"));
        Assert.Equal(0x7FC00001, BitConverter.SingleToInt32Bits(one.GetSingle("value")));
        Assert.Null(two.GetString("key"));
        Assert.Equal(unchecked((int)0x80000000), BitConverter.SingleToInt32Bits(two.GetSingle("value")));
    }
}
