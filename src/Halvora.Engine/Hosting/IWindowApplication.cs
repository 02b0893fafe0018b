using Halvora.Engine.Input;
using Halvora.Engine.Rendering;

namespace Halvora.Engine.Hosting;

/// <summary>What the window host drives: one update and one draw per frame, and a quit at the end.</summary>
public interface IWindowApplication
{
    /// <summary>Called once after the window (and its GL context) exists.</summary>
    void Start(DesktopInput input);

    /// <summary>Runs one frame of the game; <paramref name="realDeltaTime"/> is the real time since the last frame, seconds.</summary>
    void Update(float realDeltaTime);

    /// <summary>Fills the queue and names the camera and light to draw it with.</summary>
    void Draw(DrawQueue queue, out ViewParameters view, out LightParameters light);

    /// <summary>The application quits (window closed or quit requested); run the quit hooks here.</summary>
    void Quit();
}
