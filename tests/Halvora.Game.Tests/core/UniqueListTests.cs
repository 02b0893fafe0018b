/*
 * Checks that UniqueList holds each item once and that IndexOf and Contains stay in step with the
 * items' positions. Adding, quick removal, sorting and clearing each change positions, so the
 * tests look items up again after each of them. Quick removal does not keep the order: the last
 * item moves into the gap.
 */
namespace Halvora.Tests.core;

public sealed class UniqueListTests
{
    [Fact]
    public void AddingAnItemTwiceIsRefusedAndChangesNothing()
    {
        var list = new UniqueList<string>();
        Assert.True(list.Add("a"));
        Assert.True(list.Add("b"));
        Assert.False(list.Add("a"));
        Assert.Equal(["a", "b"], list.ToArray());
        // The refused add must leave "a" at its first index and not point it at a new slot.
        Assert.Equal(0, list.IndexOf("a"));
    }

    [Fact]
    public void ObjectsAreToldApartByIdentity()
    {
        var first = new object();
        var second = new object();
        var list = new UniqueList<object>();
        Assert.True(list.Add(first));
        Assert.True(list.Add(second));
        // A plain object equals only itself, so a third instance is not found.
        Assert.False(list.Contains(new object()));
        Assert.Equal(1, list.IndexOf(second));
    }

    [Fact]
    public void BuildingFromACollectionKeepsFirstOccurrences()
    {
        var list = new UniqueList<int>([3, 1, 3, 2, 1]);
        Assert.Equal([3, 1, 2], list.ToArray());
        // The source [3, 1, 3, 2, 1] shrinks to [3, 1, 2], so 2 is found at index 2, not at its
        // source position 3.
        Assert.Equal(2, list.IndexOf(2));
    }

    [Fact]
    public void QuickRemoveOfTheLastIndexOnlyShortens()
    {
        var list = new UniqueList<string>(["a", "b", "c"]);
        list.QuickRemoveAt(2);
        Assert.Equal(["a", "b"], list.ToArray());
        Assert.False(list.Contains("c"));
        Assert.Equal(-1, list.IndexOf("c"));
        Assert.Equal(1, list.IndexOf("b"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void QuickRemoveOfAnInnerIndexMovesTheLastItemIntoIt(int index)
    {
        var list = new UniqueList<string>(["a", "b", "c", "d"]);
        string removed = list[index];
        list.QuickRemoveAt(index);
        Assert.Equal(3, list.Count);
        // For index 0, [a, b, c, d] becomes [d, b, c], and removing "d" by value below then gives
        // [c, b].
        Assert.Equal("d", list[index]);
        Assert.Equal(index, list.IndexOf("d"));
        Assert.False(list.Contains(removed));
        // The moved item can itself be found and removed again by value.
        Assert.True(list.QuickRemove("d"));
        Assert.Equal(2, list.Count);
        for (int i = 0; i < list.Count; i++)
        {
            Assert.Equal(i, list.IndexOf(list[i]));
        }
    }

    [Fact]
    public void QuickRemoveOfAnAbsentItemIsRefused()
    {
        var list = new UniqueList<string>(["a"]);
        Assert.False(list.QuickRemove("z"));
        Assert.Equal(1, list.Count);
    }

    [Fact]
    public void SortRebuildsTheIndices()
    {
        var list = new UniqueList<int>([5, 2, 9, 1]);
        list.Sort(Comparer<int>.Default);
        Assert.Equal([1, 2, 5, 9], list.ToArray());
        Assert.Equal(0, list.IndexOf(1));
        Assert.Equal(3, list.IndexOf(9));
        // Before the sort 1 stood at index 3, where 9 stands now. A stale index would remove the
        // wrong item; the right one moves 9 to the front.
        list.QuickRemove(1);
        Assert.Equal(0, list.IndexOf(9));
    }

    [Fact]
    public void ClearForgetsEveryItemAndCopiesAreIndependent()
    {
        var list = new UniqueList<string>(["a", "b"]);
        var copy = list.ToList();
        copy.Add("c");
        Assert.Equal(2, list.Count);
        list.Clear();
        Assert.Equal(0, list.Count);
        Assert.False(list.Contains("a"));
        // A leftover lookup entry would make this add be refused as a duplicate.
        Assert.True(list.Add("a"));
        Assert.Equal(0, list.IndexOf("a"));
    }
}
