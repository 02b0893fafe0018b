/*
 * Checks small helpers for lists and components: a random pick, switching or destroying the object
 * that carries a component, and fetching a component or adding it. xUnit builds a new class
 * instance for each test, so each one gets its own headless host and disposes it afterwards.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;

namespace Halvora.Tests.core;

public sealed class ExtensionsTests : IDisposable
{
    private readonly HeadlessHost _host = new(seed: 7);

    public void Dispose() => _host.Dispose();

    private sealed class Marker : Component
    {
    }

    [Fact]
    public void RandomOfAnEmptyListIsNothing()
    {
        Assert.Null(new List<string>().Random());
        // For a value type, nothing means the default value, so an empty int array gives 0.
        Assert.Equal(0, Array.Empty<int>().Random());
    }

    [Fact]
    public void RandomOfOneItemIsAlwaysThatItem()
    {
        var only = new List<string> { "x" };
        for (int i = 0; i < 20; i++)
        {
            Assert.Equal("x", only.Random());
        }
    }

    [Fact]
    public void RandomReachesEveryItemAndNoOther()
    {
        string[] items = ["a", "b", "c", "d"];
        var seen = new HashSet<string>();
        // With even odds, 400 draws miss a given item with a chance of 0.75 to the power 400,
        // which is practically nil.
        for (int i = 0; i < 400; i++)
        {
            seen.Add(items.Random()!);
        }
        Assert.Equal(items.ToHashSet(), seen);
    }

    [Fact]
    public void SetActiveSwitchesTheCarryingObject()
    {
        var marker = new SceneObject("o").AddComponent<Marker>();
        marker.SetActive(false);
        Assert.False(marker.SceneObject.ActiveSelf);
        marker.SetActive(true);
        Assert.True(marker.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void DestroyGameObjectIsImmediateOnlyWhenAsked(bool immediate, bool existsUntilFrameEnd)
    {
        var marker = new SceneObject("o").AddComponent<Marker>();
        marker.DestroyGameObject(immediate);
        // A deferred destroy leaves the object existing until the next Step; an immediate one must
        // show before it.
        Assert.Equal(existsUntilFrameEnd, marker.SceneObject.Exists);
        _host.Step();
        Assert.False(marker.SceneObject.Exists);
    }

    [Fact]
    public void GetOrAddComponentAddsOnlyWhenMissing()
    {
        var obj = new SceneObject("o");
        var anchor = obj.AddComponent<Marker>();
        var added = anchor.GetOrAddComponent<PoolMember>();
        Assert.Same(added, anchor.GetOrAddComponent<PoolMember>());
        Assert.Same(anchor, anchor.GetOrAddComponent<Marker>());
        Assert.Equal(3, obj.Components.Count); // transform, marker, member
    }
}
