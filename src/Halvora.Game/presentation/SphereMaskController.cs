using System.Numerics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>
/// Publishes a sphere mask to every shader ("_GLOBALMaskPosition", "_GLOBALMaskRadius"): it hangs one
/// unit behind the run's tracker and, at each run start, grows its radius from 0 to <see cref="radius"/>
/// with the square of the elapsed fraction of <see cref="appearTime"/>, on the game clock.
/// </summary>
public sealed class SphereMaskController : Component, IGameInitializer
{
    /// <summary>Seconds of game clock the radius takes to grow at run start.</summary>
    public float appearTime = 2f;

    /// <summary>Full radius of the mask, in scene units.</summary>
    public float radius = 0.5f;


    public void InitGame(Game game)
    {
        if (Tracker.Instance != null)
        {
            Transform.SetParent(Tracker.Instance.Transform, keepWorldPose: false);
        }
        Transform.LocalPosition = new Vector3(0f, 0f, -1f);
    }

    public void StartGame()
    {
        StopAllRoutines();
        StartRoutine(Animate());
    }

    protected override void OnEnable()
    {
        Shader.SetGlobalFloat(ShaderProperties.MaskRadius, 0f);
        PublishPosition();
    }

    protected override void OnUpdate() => PublishPosition();

    /// <summary>The radius after <paramref name="progress"/> seconds of growth: (progress / appearTime)² of the full radius.</summary>
    public float RadiusAt(float progress)
    {
        // An appear time of 0 (or less) means the mask is at its full size at once.
        if (appearTime <= 0f || progress >= appearTime)
        {
            return radius;
        }
        float f = progress / appearTime;
        return f * f * radius;
    }

    private void PublishPosition()
    {
        var p = Transform.Position;
        Shader.SetGlobalVector(ShaderProperties.MaskPosition, new Vector4(p, 0f));
    }

    private IEnumerator<Wait> Animate()
    {
        float progress = 0f;
        Shader.SetGlobalFloat(ShaderProperties.MaskRadius, 0f);
        yield return Wait.NextFrame;
        while (true)
        {
            progress += Clock.DeltaTime;
            Shader.SetGlobalFloat(ShaderProperties.MaskRadius, RadiusAt(progress));
            if (progress >= appearTime)
            {
                Shader.SetGlobalFloat(ShaderProperties.MaskRadius, radius);
                yield break;
            }
            yield return Wait.NextFrame;
        }
    }
}
