/*
 * Builds the game scene headless and checks that the title menu shows the running build's version
 * in its lower right corner.
 */
using Halvora.Content.Tests.Scene;
using Halvora.Engine.Platform;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.Content.Tests.Interface;

public class TitleMenuVersionTests
{
    [Fact]
    public void TheTitleMenuShowsTheBuildsVersionInItsLowerRightCorner()
    {
        using var game = new GameSceneFixture();
        game.Host.Step(2);
        var label = SceneGraph.Find("Canvas/Menu/Version")!.GetComponent<Text>()!;
        Assert.Equal("v" + AppVersion.Text, label.text);
        Assert.True(label.IsActiveAndEnabled);
        // Anchor y is 1 at the bottom, so (1, 1) is the lower right corner.
        Assert.Equal(new System.Numerics.Vector2(1f, 1f), label.RectTransform.anchorMin);
        Assert.True(game.Scene.Screens.Menu.alpha > 0.99f, "the title menu is not shown");
    }
}
