/*
 * Checks that a camera collects the renderers and the light on the layers of its culling mask, and
 * that a camera with a target texture does not become the window's. The helpers put boxes, lights
 * and cameras into the scene, and Drawn collects one camera's view through RenderWorld into a
 * fresh DrawQueue. The tests then read batches, light parameters and camera lists, so no picture
 * is needed.
 */
using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.Engine.Tests.Rendering;

/// <summary>A window camera and a stage camera drawing into a texture, kept apart by layers.</summary>
public sealed class CameraLayerTests : IDisposable
{
    private const int STAGE = 13;

    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The boxes share one mesh and one material, so layer and position are what tells them apart.
    /// </summary>
    private readonly Mesh _mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One).Build("Box");
    private readonly Material _material = new(new Shader("Tests/Plain", "", ""), "Metal");

    public void Dispose() => _host.Dispose();

    private MeshRenderer Box(string name, int layer, Vector3 at)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        var r = o.AddComponent<MeshRenderer>();
        r.mesh = _mesh;
        r.sharedMaterials.Add(_material);
        return r;
    }

    private static Light LightOn(int layer, Vector3 forward)
    {
        var o = new SceneObject("Light " + layer) { Layer = layer };
        // Turns +Z about the X axis to the wanted direction: (0, -1, 0) gives Atan2(1, 0), a
        // quarter turn that takes +Z to -Y. The X part of forward is ignored, so it has to be 0.
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(-forward.Y, forward.Z));
        return o.AddComponent<Light>();
    }

    private static Camera CameraAt(Vector3 at, LayerMask mask, RenderTexture? target = null)
    {
        var o = new SceneObject("Camera");
        // The object stays off while mask and target are set, so the camera first becomes active
        // with both in place.
        o.SetActive(false);
        o.Transform.Position = at;
        var cam = o.AddComponent<Camera>();
        cam.cullingMask = mask;
        cam.targetTexture = target;
        o.SetActive(true);
        return cam;
    }

    private static float[] Drawn(Camera? cam, out LightParameters light)
    {
        var queue = new DrawQueue();
        RenderWorld.Collect(queue, cam, out _, out light);
        // M42 is the Y translation, which identifies a box here: 0 for the ship, -500 for the
        // model. Take drops array entries past the batch's count, and sorting makes the result
        // independent of batch order.
        return queue.Batches.SelectMany(b => b.Transforms.Take(b.Count)).Select(m => m.M42).Order().ToArray();
    }

    [Fact]
    public void EachCameraDrawsItsOwnLayersWithItsOwnLight()
    {
        Box("Ship", 0, new Vector3(0f, 0f, 0f));
        Box("Model", STAGE, new Vector3(0f, -500f, 0f));
        var sun = LightOn(0, Vector3.UnitZ);
        var stageLight = LightOn(STAGE, -Vector3.UnitY);
        // Bit 13 is cleared and the rest are set, so the window camera sees layer 0 but not the
        // stage.
        var main = CameraAt(Vector3.Zero, new LayerMask(~(1 << STAGE)));
        var texture = new RenderTexture(320, 240, "Stage");
        var stage = CameraAt(new Vector3(0f, -500f, -3f), LayerMask.FromLayer(STAGE), texture);

        Assert.Same(main, Camera.Main);
        Assert.Equal([stage], RenderWorld.TextureCameras);
        Assert.Equal([0f], Drawn(main, out var mainLight));
        Assert.Equal([-500f], Drawn(stage, out var stageLit));
        // The stage's light came last, but the window keeps the light of its own layers.
        Assert.Equal(sun.Transform.Forward, mainLight.Direction);
        Assert.Equal(stageLight.Transform.Forward, stageLit.Direction);
        Assert.Same(sun, RenderWorld.MainLight);
        // The host's window pass draws the main camera's view only.
        var queue = new DrawQueue();
        RenderWorld.Collect(queue, out _, out _);
        // The one instance is the ship; a second would mean that the stage's model had got into
        // the window.
        Assert.Equal(1, queue.OpaqueInstanceCount);
    }

    [Fact]
    public void AStageCameraSwitchedOffDrawsNoMoreAndNeverTakesTheWindow()
    {
        var main = CameraAt(Vector3.Zero, LayerMask.Everything);
        var stage = CameraAt(Vector3.One, LayerMask.FromLayer(STAGE), new RenderTexture(64, 64));
        // The stage camera is active too, but its target texture keeps it from becoming
        // Camera.Main.
        Assert.Same(main, Camera.Main);
        stage.SceneObject.SetActive(false);
        Assert.Empty(RenderWorld.TextureCameras);
        Assert.Same(main, Camera.Main);
    }

    [Fact]
    public void ASpriteShowsTheCameraTextureAtItsSize()
    {
        var texture = new RenderTexture(256, 128, "Stage");
        var sprite = new Sprite(texture);
        Assert.Same(texture, sprite.Texture);
        Assert.Equal((256, 128), (sprite.Width, sprite.Height));
        // Making the texture and a sprite from it draws nothing, so the count is still 0.
        Assert.Equal(0, texture.RenderCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => new RenderTexture(0, 10));
    }
}
