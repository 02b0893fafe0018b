/*
 * Checks that AtomicFile.Write stores a finished file whole and leaves the old one alone when the
 * writer fails, working in a temporary folder that Dispose deletes.
 */
using Halvora.Engine.Platform;

namespace Halvora.Engine.Tests.Platform;

public sealed class AtomicFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvora-atomic-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(100_000)]
    public void AWriterThatFailsPartWayLeavesTheOldContentAndNoTemporaryFile(int bytesBeforeFailing)
    {
        var path = Path.Combine(_folder, "cache.bin");
        File.WriteAllBytes(path, [1, 2, 3]);

        // The writer's own exception has to reach the caller, whether it fails before the first
        // byte or after 100,000.
        Assert.Throws<IOException>(() => AtomicFile.Write(path, stream =>
        {
            stream.Write(new byte[bytesBeforeFailing]);
            throw new IOException("disk full");
        }));

        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(path));
        Assert.False(File.Exists(path + AtomicFile.TEMP_SUFFIX));
    }

    [Fact]
    public void AWriterStreamsItsContentInPieces()
    {
        // The folder sub does not exist yet, so Write has to create it.
        var path = Path.Combine(_folder, "sub", "cache.bin");
        AtomicFile.Write(path, stream =>
        {
            for (var i = 0; i < 300; i++)
            {
                stream.Write(new byte[1000].AsSpan(0, 1000 - i));
                stream.WriteByte((byte)i);
            }
        });

        var content = File.ReadAllBytes(path);
        Assert.Equal(Enumerable.Range(0, 300).Sum(i => 1001 - i), content.Length);
        // Piece i takes 1001 - i bytes, marker included, so the first 200 end at byte 180,300 and
        // index 180,299 holds marker 199.
        Assert.Equal(199, content[Enumerable.Range(0, 200).Sum(i => 1001 - i) - 1]);
    }
}
