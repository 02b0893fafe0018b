namespace Halvora.Builder;

/// <summary>A module profile whose entries appear only after their run time and only while their card is active.</summary>
public sealed class BuilderTimelineProfile : BuilderProfile
{
    private readonly List<BuilderPrefab> _list = [];

    /// <summary>A module chosen uniformly among the entries available at <paramref name="passedTime"/>; none when there is none.</summary>
    public override BuilderPrefab? GetRandomPrefab(float passedTime)
    {
        _list.Clear();
        foreach (var item in items)
        {
            if (item.RequiredPlayTime <= passedTime && item.IsActive)
            {
                _list.Add(item.Prefab);
            }
        }
        return _list.Random();
    }
}
