/*
 * Supplies templates that TowerBuilding stacks upwards and TowerOnEnable hangs downwards, both
 * placing pooled instances through TowerSegments.
 */
using Halvora.Engine.Scene;

namespace Halvora.Builder;

/// <summary>The module sets a tower is stacked from, and the height of one module.</summary>
public sealed class TowerProfile
{
    public string name = "";

    /// <summary>
    /// World units: users divide by the parent's vertical scale, so 2 at scale 0.5 gives local
    /// steps of 4.
    /// </summary>
    public float height = 2f;

    public List<SceneObject> topTowers = [];
    public List<SceneObject> middleTowers = [];
    public List<SceneObject> bottomTowers = [];

    public float Height => height;

    public IReadOnlyList<SceneObject> TopTowers => topTowers;
    public IReadOnlyList<SceneObject> MiddleTowers => middleTowers;
    public IReadOnlyList<SceneObject> BottomTowers => bottomTowers;

    /// <summary>
    /// Every read draws anew, so keep the result when one pick is needed twice.
    /// </summary>
    public SceneObject? RandomTop => topTowers.Random();
    public SceneObject? RandomMiddle => middleTowers.Random();
    public SceneObject? RandomBottom => bottomTowers.Random();
}
