/*
 * Checks that the store's thumbnails are drawn one card per frame, each into the card's own
 * picture. Card makes wall cards with or without a model and a picture, and Thumbnails wires a
 * stage, a camera and the list together. Activating the returned object starts the work and
 * deactivating it interrupts it. Progress shows in the camera's target texture, the model on the
 * stage and the Drawn count.
 */
using Halvora.Engine.Hosting;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;
using Halvora.Profiles;
using Halvora.UI;
using Halvora.Weapons;

namespace Halvora.Tests.progression;

public sealed class CardThumbnailsTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The name is also the start of the model's name, which lets a test tell from the stage whose
    /// model stands there.
    /// </summary>
    private static WallCard Card(string name, bool model, bool picture)
    {
        var card = new WallCard { name = name };
        if (model)
        {
            card.preview = SceneObject.CreateTemplate(name + " Model");
        }
        if (picture)
        {
            card.sprite = new Sprite(new RenderTexture(16, 16, name));
        }
        return card;
    }

    /// <summary>
    /// The stage and the thumbnails object are both inactive while they are wired. The result is
    /// returned inactive, so the caller decides in which frame drawing begins.
    /// </summary>
    private static CardThumbnails Thumbnails(params CardProfile[] cards)
    {
        var o = new SceneObject("Store");
        o.SetActive(false);
        var stageObject = new SceneObject("Stage");
        stageObject.SetActive(false);
        var stage = stageObject.AddComponent<Preview>();
        stage.spot = new SceneObject("Spot").Transform;
        stage.spot.SetParent(stageObject.Transform, keepWorldPose: false);
        var cam = new SceneObject("Camera");
        cam.Transform.SetParent(stageObject.Transform, keepWorldPose: false);
        stage.camera = cam.Transform;
        var view = cam.AddComponent<Camera>();
        // The camera starts with a texture that belongs to no card, so finding a card's texture
        // there later proves that it was switched.
        view.targetTexture = new RenderTexture(16, 16);
        var thumbnails = o.AddComponent<CardThumbnails>();
        thumbnails.stage = stage;
        thumbnails.view = view;
        thumbnails.cards.AddRange(cards);
        return thumbnails;
    }

    [Fact]
    public void EachCardWithAModelAndACameraPictureIsDrawnOnceOneAFrame()
    {
        // Only A and D have both a model and a picture. B and C are passed over without costing a
        // frame, so D follows directly after A.
        var a = Card("A", model: true, picture: true);
        var b = Card("B", model: false, picture: true);
        var c = Card("C", model: true, picture: false);
        var d = Card("D", model: true, picture: true);
        var thumbnails = Thumbnails(a, b, c, d);
        thumbnails.SceneObject.SetActive(true);
        // In the frame it starts, A's model stands on the stage and the camera draws into A's picture.
        Assert.Same(a.Icon!.Texture, thumbnails.view.targetTexture);
        Assert.Contains(thumbnails.view, RenderWorld.TextureCameras);
        Assert.StartsWith("A", thumbnails.stage.Model!.Name);
        _host.Step();
        Assert.Same(d.Icon!.Texture, thumbnails.view.targetTexture);
        Assert.StartsWith("D", thumbnails.stage.Model!.Name);
        _host.Step(2);
        Assert.True(thumbnails.IsDone);
        Assert.Equal(2, thumbnails.Drawn);
        // Once finished, the stage is switched off and the camera no longer draws into textures.
        Assert.False(thumbnails.stage.SceneObject.ActiveSelf);
        Assert.Empty(RenderWorld.TextureCameras);
        // The camera that draws thumbnails must not be picked up as the main camera.
        Assert.Null(Camera.Main);
    }

    [Fact]
    public void ClosedMidwayItGoesOnWhereItStoppedWhenShownAgain()
    {
        var cards = Enumerable.Range(0, 4).Select(i => Card("Card" + i, model: true, picture: true)).ToArray();
        var thumbnails = Thumbnails(cards);
        thumbnails.SceneObject.SetActive(true);
        // Activation put the first card on the stage; this step counts it as drawn and puts up the
        // second.
        _host.Step();
        thumbnails.SceneObject.SetActive(false);
        // Frames that pass while the object is inactive must not move the work on.
        _host.Step(3);
        // The second card stood on the stage but may not have been drawn: it goes again.
        Assert.Equal(1, thumbnails.Drawn);
        Assert.False(thumbnails.stage.SceneObject.ActiveSelf);
        Assert.Empty(RenderWorld.TextureCameras);
        thumbnails.SceneObject.SetActive(true);
        // Work resumes at activation, before any step, with the card that was interrupted. Three
        // steps then complete the second, third and fourth cards.
        Assert.Same(cards[1].Icon!.Texture, thumbnails.view.targetTexture);
        _host.Step(3);
        Assert.True(thumbnails.IsDone);
        Assert.Equal(4, thumbnails.Drawn);
        // Closing and reopening after the end must not start another round, so the count stays at
        // 4.
        thumbnails.SceneObject.SetActive(false);
        thumbnails.SceneObject.SetActive(true);
        Assert.Equal(4, thumbnails.Drawn);
    }
}
