/*
 * Checks how DeviceIdentifier.Resolve settles on an id, given a list of machine-id files and a
 * data folder. It tries the files in order and derives the id from the first usable one. With none
 * it reads or creates a random id in the data folder, and when that fails too it returns
 * UNAVAILABLE. Each test works in a temporary folder of its own, removed by Dispose.
 */
using Halvora.Engine.Platform;
using Halvora.Engine.Tests.Storage;

namespace Halvora.Engine.Tests.Platform;

public sealed class DeviceIdentifierTests : IDisposable
{
    private const string MACHINE_ID = "4c4c4544003358108034b4c04f4e3332";

    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void TheMachineIdIsHashedNotPassedOn()
    {
        var file = _folder.File("machine-id");
        File.WriteAllText(file, MACHINE_ID + "\n");

        var id = DeviceIdentifier.Resolve([file], _folder.Path);

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.NotEqual(MACHINE_ID, id);
        Assert.Equal(id, DeviceIdentifier.Resolve([file], _folder.Path));
        // The file ends in a line break and the constant does not, so equal ids show that the
        // break is left out of the hash.
        Assert.Equal(id, DeviceIdentifier.FromMachineId(MACHINE_ID));
        Assert.NotEqual(id, DeviceIdentifier.FromMachineId("4c4c4544003358108034b4c04f4e3333"));
        // An id derived from the machine can be worked out again, so nothing is stored.
        Assert.False(File.Exists(_folder.File(DeviceIdentifier.FILE_NAME)));
    }

    [Fact]
    public void TheFirstReadableMachineIdWins()
    {
        var empty = _folder.File("empty");
        File.WriteAllText(empty, "  \n");
        var second = _folder.File("second");
        File.WriteAllText(second, MACHINE_ID);

        // An absent file and one holding white space alone are both passed over without an
        // exception.
        Assert.Equal(DeviceIdentifier.FromMachineId(MACHINE_ID),
            DeviceIdentifier.Resolve([_folder.File("absent"), empty, second], _folder.Path));
    }

    [Fact]
    public void WithoutAMachineIdARandomIdIsMadeOnceAndKept()
    {
        var data = Path.Combine(_folder.Path, "data");

        var first = DeviceIdentifier.Resolve([], data);
        var second = DeviceIdentifier.Resolve([], data);

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, second);
        Assert.Equal(first, File.ReadAllText(Path.Combine(data, DeviceIdentifier.FILE_NAME)));
        // Another folder gives another id, so it is the stored file that keeps the first two
        // equal.
        Assert.NotEqual(first, DeviceIdentifier.Resolve([], Path.Combine(_folder.Path, "elsewhere")));
    }

    [Fact]
    public void AMalformedStoredIdIsReplaced()
    {
        File.WriteAllText(_folder.File(DeviceIdentifier.FILE_NAME), "not an id");

        var id = DeviceIdentifier.Resolve([], _folder.Path);

        Assert.Matches("^[0-9a-f]{32}$", id);
        // Getting the same id again shows that the new one was written over the malformed text.
        Assert.Equal(id, DeviceIdentifier.Resolve([], _folder.Path));
    }

    [Fact]
    public void WithNothingToReadOrWriteTheIdIsUnavailable()
    {
        // The data folder's place is taken by a file, so nothing can be stored there.
        var blocked = _folder.File("blocked");
        File.WriteAllText(blocked, "");

        Assert.Equal(DeviceIdentifier.UNAVAILABLE, DeviceIdentifier.Resolve([], blocked));
    }
}
