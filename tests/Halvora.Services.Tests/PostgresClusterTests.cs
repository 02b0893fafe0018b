/*
 * Checks PostgresCluster.RemoveStaleAsync in a temporary root of its own: each case makes one
 * cluster folder with a certain kind of owner file, runs the removal and looks whether the folder
 * is still there.
 */
using System.Diagnostics;

namespace Halvora.Services.Tests;

/// <summary>Clusters left by a killed test process are removed; one that a running test process owns never is.</summary>
public sealed class PostgresClusterTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("halvora-stale-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    public enum Owner { ThisProcess, NoSuchProcess, ThisIdStartedEarlier, Unreadable, NoFile }

    [Theory]
    [InlineData(Owner.ThisProcess, true)]
    [InlineData(Owner.NoSuchProcess, false)]
    [InlineData(Owner.ThisIdStartedEarlier, false)]
    [InlineData(Owner.Unreadable, true)]
    [InlineData(Owner.NoFile, true)]
    public async Task A_cluster_folder_is_removed_only_when_its_owner_process_is_gone(Owner owner, bool kept)
    {
        var folder = Path.Combine(_root, "halvora-pg-0123456789ab");
        Directory.CreateDirectory(Path.Combine(folder, "data"));
        var self = PostgresCluster.OwnerOf(Process.GetCurrentProcess());
        // A start time of 0 is far more than the allowed second away from this process's real one,
        // so the id alone does not save the folder. "pid" lacks the second part, so its owner
        // counts as alive.
        var text = owner switch
        {
            Owner.ThisProcess => self,
            Owner.NoSuchProcess => int.MaxValue + " 0",
            Owner.ThisIdStartedEarlier => Environment.ProcessId + " 0",
            Owner.Unreadable => "pid",
            _ => null,
        };
        if (text != null)
        {
            await File.WriteAllTextAsync(Path.Combine(folder, "owner"), text);
        }
        // Lacks the cluster prefix, so it must survive in every case.
        var other = Directory.CreateDirectory(Path.Combine(_root, "something-else")).FullName;

        await PostgresCluster.RemoveStaleAsync(_root, bin: null);

        Assert.Equal(kept, Directory.Exists(folder));
        Assert.True(Directory.Exists(other));
    }
}
