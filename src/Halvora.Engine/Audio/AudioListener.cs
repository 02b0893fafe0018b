using Halvora.Engine.Scene;

namespace Halvora.Engine.Audio;

/// <summary>The ears of the scene, usually on the camera: places the default mixer's listener after every frame's updates.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnable() => Place();

    protected override void OnLateUpdate() => Place();

    private void Place() => AudioMixer.Default.SetListener(Transform.Position, Transform.Rotation);
}
