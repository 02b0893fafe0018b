using System.Numerics;
using Halvora.Engine.Hosting;
using Halvora.Engine.Scene;
using Halvora.Engine.UI;

namespace Halvora.Engine.Tests.UI;

/// <summary>A headless host with one canvas and helpers to place elements and move the pointer.</summary>
internal sealed class UIFixture : IDisposable
{
    public UIFixture(int width = 1280, int height = 720)
    {
        Host = new HeadlessHost();
        Screen.SetSize(width, height);
        Canvas = new SceneObject("Canvas").AddComponent<Canvas>();
    }

    public HeadlessHost Host { get; }

    public Canvas Canvas { get; }

    /// <summary>A fixed-size element anchored at the parent's top left, at a position in canvas units.</summary>
    public static UIRect Place(Transform parent, string name, float x, float y, float w, float h) =>
        UIRect.Create(name, parent).Place(Vector2.Zero, new Vector2(x, y), new Vector2(w, h), Vector2.Zero);

    public Button AddButton(Transform parent, string name, float x, float y, float w = 200f, float h = 80f)
    {
        var r = Place(parent, name, x, y, w, h);
        r.SceneObject.AddComponent<Image>();
        return r.SceneObject.AddComponent<Button>();
    }

    /// <summary>Window pixels of a point given in canvas units.</summary>
    public Vector2 ToScreen(float x, float y) => new Vector2(x, y) * Canvas.ScaleFactor;

    /// <summary>Presses and releases the pointer at a point in canvas units, one frame each.</summary>
    public void Click(float x, float y)
    {
        Host.Input.PointerPosition = ToScreen(x, y);
        Host.Step();
        Host.Input.PointerHeld = true;
        Host.Step();
        Host.Input.PointerHeld = false;
        Host.Step();
    }

    public void PressKey(Engine.Input.Key key)
    {
        Host.Input.SetKey(key, true);
        Host.Step();
        Host.Input.SetKey(key, false);
        Host.Step();
    }

    public void Dispose() => Host.Dispose();
}
