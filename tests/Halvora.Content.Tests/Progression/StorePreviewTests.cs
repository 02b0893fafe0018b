/*
 * Plays the store's preview stage in the full game scene, without a window. Each test gets its own
 * GameSceneFixture, opens the store through its menu button, selects tiles, advances the host, and
 * then looks at the stage, the tracer pool and the render queue. The stage draws through a camera
 * of its own into the view the store shows, so many checks are about what that camera sees and
 * what remains once it is off. Tests that need the store open must go through OpenStore or click
 * the button first.
 */
using System.Numerics;
using Halvora.Content.Interface;
using Halvora.Content.Scene;
using Halvora.Content.Tests.Scene;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Profiles;
using Halvora.UI;
using Halvora.Weapons;

namespace Halvora.Content.Tests.Progression;

/// <summary>The store's live preview stage and tile pictures in the real scene, played headless.</summary>
public sealed class StorePreviewTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("halvora-preview-").FullName;
    private readonly GameSceneFixture _game;

    /// <summary>
    /// Field initialisers run before this body, so the folder exists when the scene is built on it.
    /// xUnit makes a new instance for each test, which gives every test a fresh scene.
    /// </summary>
    public StorePreviewTests() => _game = new GameSceneFixture(_folder);

    /// <summary>
    /// The game is disposed before its folder is deleted, so it is done with the files by then.
    /// </summary>
    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private MenuWindows Windows => _game.Scene.Screens.Windows;

    private StoreUI Store => _game.Scene.Store;

    private Preview Stage => Store.PreviewStage!;

    private IEnumerable<CardProfile> AllCards => Store.groups.SelectMany(g => g.Profile.Cards);

    /// <summary>
    /// Single makes a missing or doubled card name fail here, at the lookup, and not later in the
    /// test.
    /// </summary>
    private CardUI Tile(string name) => Store.Groups.SelectMany(g => g.Items).Single(i => i.Card.Name == name);

    /// <summary>
    /// The first ship's preview gun provides the bullet prefab, which is also the key to the pool.
    /// Tracers of other guns are seen by these tests only if they share that prefab.
    /// </summary>
    private PreviewBullet Tracer => _game.Scene.Cards.Ships.Cards[0].Preview!.GetComponentInChildren<PreviewWeapon>(includeInactive: true)!.bulletPrefab;

    /// <summary>Tracers in the scene, flying or parked.</summary>
    private int Tracers => Pool.GetPrefabPool(Tracer).Folder.SceneObject.GetComponentsInChildren<PreviewBullet>(includeInactive: true).Length;

    /// <summary>
    /// One click opens or closes the store, depending on its state. The wait is in real time
    /// because the open store holds the time scale at 0.
    /// </summary>
    private void ToggleStore()
    {
        Windows.Buttons[1].GetComponent<Button>()!.Click();
        _game.Host.AdvanceRealTime(0.5f);
    }

    private void OpenStore()
    {
        _game.Host.Step(5);
        ToggleStore();
        Assert.True(Store.Active);
    }

    /// <summary>Where everything the stage's camera draws this frame stands: the model's parts and the tracers out.</summary>
    private Matrix4x4[] StageDraws()
    {
        var queue = new DrawQueue();
        RenderWorld.Collect(queue, Stage.camera.SceneObject.GetComponent<Camera>(), out _, out _);
        // Inactive objects are left out here, so parked tracers do not count. The pool is searched
        // separately because its folder is not under the stage.
        var renderers = Stage.SceneObject.GetComponentsInChildren<MeshRenderer>()
            .Concat(Pool.GetPrefabPool(Tracer).Folder.SceneObject.GetComponentsInChildren<MeshRenderer>()).ToArray();
        Assert.NotEmpty(renderers);
        // Equal counts tie the list to the queue: if the camera also drew something from elsewhere
        // in the scene, the queue would hold more than these renderers account for. Only then can
        // their matrices stand for what is drawn.
        Assert.Equal(queue.OpaqueInstanceCount + queue.TransparentCount, renderers.Sum(r => r.mesh!.SubMeshCount));
        return renderers.Select(r => r.Transform.LocalToWorld).ToArray();
    }

    /// <summary>
    /// Yields the root first and then each branch in depth, so a layer check over it covers the
    /// model itself and every nested part.
    /// </summary>
    private static IEnumerable<Transform> Tree(Transform t)
    {
        yield return t;
        for (int i = 0; i < t.ChildCount; i++)
        {
            foreach (var c in Tree(t.GetChild(i)))
            {
                yield return c;
            }
        }
    }

    [Fact]
    public void EveryCardHasAModelOnThePreviewLayerAPictureAndADistanceThatGrowsWithIt()
    {
        Assert.Equal(12, AllCards.Count());
        foreach (var card in AllCards)
        {
            Assert.NotNull(card.Preview);
            // The whole tree is checked because layers are set per object: one child on another
            // layer would be missed by a camera that draws only the preview layer.
            Assert.All(Tree(card.Preview!.Transform), t => Assert.Equal(GameLayers.PREVIEW, t.SceneObject.Layer));
            Assert.NotNull(card.Icon?.Texture);
            Assert.InRange(card.PreviewDistance, 1f, 40f);
        }
        var ships = _game.Scene.Cards.Ships.Cards;
        // The distance has to follow the size of the model: a single constant would pass the range
        // check above but fail here.
        Assert.True(ships[^1].PreviewDistance > 2f * ships[0].PreviewDistance);
    }

    /// <summary>
    /// Each row gives an index into the ship cards, the exact number of fixed muzzles and the least
    /// number of turrets. The exact turret count comes from the ship's game prefab, so the rows
    /// need no change when a ship gains one.
    /// </summary>
    [Theory]
    [InlineData(0, 2, 0)] // the dart's wing guns in turn
    [InlineData(2, 4, 0)] // the interceptor's four muzzles with spread
    [InlineData(4, 0, 1)] // frigates and up: turrets whose heads turn
    [InlineData(8, 0, 1)]
    public void ShipPreviewsCarryTheirShipsGunsAtTheSameMuzzles(int index, int spots, int minTurrets)
    {
        var card = (ShipCard)_game.Scene.Cards.Ships.Cards[index];
        var model = card.Preview!;
        var guns = model.GetComponentsInChildren<PreviewWeapon>(includeInactive: true);
        var turrets = model.GetComponentsInChildren<PreviewTurret>(includeInactive: true);
        Assert.Equal(spots, guns.Sum(g => g.spots.Count));
        Assert.True(turrets.Length >= minTurrets);
        Assert.Equal(card.Prefab.SceneObject.GetComponentsInChildren<BurstTurret>(includeInactive: true).Length, turrets.Length);
        Assert.All(turrets, t => Assert.NotEmpty(t.spots));
        // Compares two truth values, so the test also fails if a ship other than index 2 carries a
        // spread weapon.
        Assert.Equal(index == 2, guns.Any(g => g is PreviewSpreadWeapon));
        Assert.NotNull(model.GetComponent<PreviewFly>());
    }

    [Fact]
    public void TheSelectedShipFliesAndFiresOnTheStageWhileTheGameIsPaused()
    {
        OpenStore();
        Assert.Equal(0f, _game.Host.TimeScale);
        Assert.True(Stage.SceneObject.ActiveInHierarchy);
        Assert.Same(Store.previewView, Store.previewImage.sprite);
        Assert.StartsWith("Dart", Stage.Model!.Name);
        var before = StageDraws();
        _game.Host.AdvanceRealTime(0.6f);
        var after = StageDraws();
        // The arrays differ if a part has moved or if the number of tracers out has changed. The
        // checks below settle separately that shots were fired.
        Assert.NotEqual(before, after);
        Assert.True(Tracers > 0);
        Assert.Contains(Pool.GetPrefabPool(Tracer).Folder.SceneObject.GetComponentsInChildren<PreviewBullet>(), b => b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheWindowCameraDrawsNothingOfTheStageAndKeepsItsOwnLight()
    {
        OpenStore();
        _game.Host.AdvanceRealTime(0.6f);
        var main = _game.Scene.Camera;
        Assert.False(main.cullingMask.Contains(GameLayers.PREVIEW));
        var stageCamera = Stage.camera.SceneObject.GetComponent<Camera>()!;
        // The stage camera must be registered to draw into a texture, or the checks that the main
        // camera leaves the stage out would also pass with no preview at all.
        Assert.Contains(stageCamera, RenderWorld.TextureCameras);
        Assert.NotSame(main, stageCamera);
        Assert.Same(main, Camera.Main);
        Assert.NotEqual(GameLayers.PREVIEW, RenderWorld.MainLight!.SceneObject.Layer);
        // Far below the route: out of the window camera's reach even if it drew the layer.
        Assert.True(Vector3.Distance(Stage.Transform.Position, main.Transform.Position) > 2f * main.farClip);
    }

    /// <summary>
    /// Three clicks land with no step between them, so each replaces a model before a frame has
    /// run. Only the last, the shield, may remain.
    /// </summary>
    [Fact]
    public void TwoSelectionsInOneFrameLeaveOneModelOnTheStage()
    {
        OpenStore();
        _game.Host.AdvanceRealTime(0.5f);
        Tile("Wasp").ButtonClick();
        Tile("Frigate").ButtonClick();
        Tile("Shield").ButtonClick();
        _game.Host.Step();
        Assert.Equal(1, Stage.spot.ChildCount);
        Assert.StartsWith("Shield", Stage.Model!.Name);
        // The gate fires nothing: every tracer left is parked.
        _game.Host.AdvanceRealTime(0.6f);
        Assert.DoesNotContain(Pool.GetPrefabPool(Tracer).Folder.SceneObject.GetComponentsInChildren<PreviewBullet>(), b => b.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AfterClosingNoModelAndNoTracerIsLeft()
    {
        OpenStore();
        Tile("Frigate").ButtonClick();
        // Gives the frigate time to fire. Without tracers in the pool first, the zero after
        // closing would prove nothing.
        _game.Host.AdvanceRealTime(1.5f);
        Assert.True(Tracers > 0);
        ToggleStore();
        Assert.False(Store.Active);
        Assert.False(Stage.SceneObject.ActiveSelf);
        Assert.Equal(0, Stage.spot.ChildCount);
        // Tracers counts parked bullets too, so zero means that they are gone from the pool's
        // folder and not merely switched off.
        Assert.Equal(0, Tracers);
        Assert.DoesNotContain(Stage.camera.SceneObject.GetComponent<Camera>()!, RenderWorld.TextureCameras);
        // Opening again shows the last selection anew.
        ToggleStore();
        Assert.StartsWith("Frigate", Stage.Model!.Name);
    }

    [Fact]
    public void ACardWithoutAModelShowsItsPictureAndFiresNothing()
    {
        OpenStore();
        var comms = Tile("Comms Array");
        // The model is taken away before the click, since the choice between stage and picture is
        // made when the tile is selected.
        comms.Card.preview = null;
        comms.ButtonClick();
        _game.Host.AdvanceRealTime(0.5f);
        Assert.False(Stage.SceneObject.ActiveSelf);
        Assert.Same(comms.Card.Icon, Store.previewImage.sprite);
        Assert.True(Store.previewImage.Enabled);
        Assert.Equal(0, Stage.spot.ChildCount);
        // Selecting a card with a model must bring back both the stage and its live view after the
        // still picture.
        Tile("Dart").ButtonClick();
        _game.Host.Step();
        Assert.True(Stage.SceneObject.ActiveSelf);
        Assert.Same(Store.previewView, Store.previewImage.sprite);
    }

    [Fact]
    public void TilePicturesAreDrawnOnceFromTheModelsWhenTheStoreFirstOpensAndTheStageIsCleared()
    {
        var thumbnails = Store.GetComponent<CardThumbnails>()!;
        // These steps run with the store closed and must draw nothing, which shows that opening
        // the store starts the work and not the scene's start.
        _game.Host.Step(35);
        Assert.Equal(0, thumbnails.Drawn);
        // Clicked directly and not through ToggleStore, whose half second of waiting would let
        // pictures be drawn before the count below begins.
        Windows.Buttons[1].GetComponent<Button>()!.Click();
        // One card a frame, each once.
        _game.Host.StepUntil(() => thumbnails.IsDone, 20);
        Assert.Equal(12, thumbnails.Drawn);
        Assert.False(thumbnails.stage.SceneObject.ActiveSelf);
        Assert.Equal(0, thumbnails.stage.spot.ChildCount);
        Assert.DoesNotContain(thumbnails.view, RenderWorld.TextureCameras);
        Assert.All(Store.Groups.SelectMany(g => g.Items), tile => Assert.Same(tile.Card.Icon, tile.cardImage.sprite));
    }

    [Fact]
    public void ThreeRowsFitTheRowsAreaAndTheViewFitsThePreviewPanel()
    {
        OpenStore();
        _game.Host.Step();
        var rows = Store.content.GetComponent<UIRect>()!.ScreenRect;
        foreach (var group in Store.Groups)
        {
            var row = group.GetComponent<UIRect>()!.ScreenRect;
            // The bottom edge of each row is measured against the rows area, with half a pixel
            // allowed for rounding.
            Assert.InRange(row.YMax, rows.Y, rows.YMax + 0.5f);
        }
        var view = Store.previewImage.GetComponent<UIRect>()!.ScreenRect;
        var panel = Store.previewImage.Transform.Parent!.GetComponent<UIRect>()!.ScreenRect;
        Assert.True(view.Y >= panel.Y && view.YMax <= panel.YMax && view.XMax <= panel.XMax);
    }
}
