/*
 * Creates the scene objects that show and sound the run and wires them together. Build is the
 * entry: it makes the camera rig, the sun and the sky, then configures the default mixer and
 * passes it to the music and sound builders, which tie their managers to its groups. The finished
 * components come back in Handles, while ambient light and fog go into the global RenderSettings.
 */
using System.Numerics;
using Halvora.Content.Audio;
using Halvora.Content.Scene;
using Halvora.Engine.Audio;
using Halvora.Engine.Mathematics;
using Halvora.Engine.Physics;
using Halvora.Engine.Rendering;
using Halvora.Engine.Scene;

namespace Halvora.Content.Presentation;

/// <summary>What the player sees and hears around the run: the camera rig, the sun, the sky, the music and the sounds.</summary>
public static class PresentationBuilder
{
    public sealed class Handles
    {
        public required Camera Camera { get; init; }
        public required AudioMixer Mixer { get; init; }
        public required MusicManager Music { get; init; }
        public required SoundManager Sound { get; init; }
    }

    public static Handles Build(GameAudio audio)
    {
        var camera = BuildCameraRig();
        BuildLight();
        Backdrop.Sky();
        // The mixer is configured before the two managers are built, because both look up their
        // groups in it by name.
        var mixer = GameMixer.Configure(AudioMixer.Default);
        return new Handles { Camera = camera, Mixer = mixer, Music = BuildMusic(audio, mixer), Sound = BuildSound(audio, mixer) };
    }

    private static Camera BuildCameraRig()
    {
        // These settings are global, not the camera's. Fog ends at 115, well inside the far clip
        // of 400, so fogged geometry fades before the clip plane could cut it.
        RenderSettings.AmbientColor = new Vector4(0.2f, 0.24f, 0.36f, 1f);
        RenderSettings.FogStart = 35f;
        RenderSettings.FogEnd = 115f;
        var rig = new SceneObject("Camera Rig");
        var cameraObject = new SceneObject("Main Camera");
        // The camera keeps its own local pose under the rig; the rig alone carries the position
        // and the 16 degree tilt set below.
        cameraObject.Transform.SetParent(rig.Transform, keepWorldPose: false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 58f;
        camera.farClip = 400f;
        camera.backgroundColor = Color.FromHex("#040A1E");
        // The store's preview stage has a camera and a light of its own.
        camera.cullingMask = new LayerMask(~(1 << GameLayers.PREVIEW));
        cameraObject.AddComponent<AudioListener>();
        rig.Transform.Position = new Vector3(0f, 5f, -9f);
        rig.Transform.Rotation = Rotation.Euler(16f, 0f, 0f);
        return camera;
    }

    private static void BuildLight()
    {
        var light = new SceneObject("Sun").AddComponent<Light>();
        light.Transform.Rotation = Rotation.Euler(50f, -30f, 0f);
        light.color = new Color(1f, 0.95f, 0.88f);
        light.intensity = 1.15f;
    }

    private static MusicManager BuildMusic(GameAudio audio, AudioMixer mixer)
    {
        var music = new SceneObject("MusicManager").AddComponent<MusicManager>();
        music.audioMixer = mixer;
        music.audioMixerGroup = mixer.FindGroup(GameMixer.MUSIC)!;
        // The spread makes a new collection, so songs added to the audio set later do not reach
        // the manager.
        music.songs = [.. audio.Songs];
        return music;
    }

    private static SoundManager BuildSound(GameAudio audio, AudioMixer mixer)
    {
        var soundObject = new SceneObject("SoundManager");
        var sound = soundObject.AddComponent<SoundManager>();
        var effects = mixer.FindGroup(GameMixer.EFFECTS)!;
        sound.mixerEfx = effects;
        sound.mixerMusic = mixer.FindGroup(GameMixer.MUSIC)!;
        sound.efxSource = soundObject.AddComponent<AudioSource>();
        sound.efxSource.outputAudioMixerGroup = effects;
        sound.clipButtonClick = audio.ButtonClick;
        sound.clipNegative = audio.Negative;
        sound.clipWasted = audio.Wasted;

        // The template for positional sounds stays out of the scene. The manager holds it by its
        // AudioSource, and the pooler points to that same source, so the two must stay on one
        // object.
        var positional = SceneObject.CreateTemplate("Sound 3D");
        var source = positional.AddComponent<AudioSource>();
        source.spatialBlend = 1f;
        source.minDistance = 4f;
        source.maxDistance = 120f;
        source.outputAudioMixerGroup = effects;
        positional.AddComponent<SoundPooler>().source = source;
        sound.prefab3D = source;
        return sound;
    }
}
