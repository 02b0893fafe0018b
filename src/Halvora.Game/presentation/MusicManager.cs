using Halvora.Engine.Audio;
using Halvora.Engine.Scene;
using Halvora.Engine.Timing;

namespace Halvora;

/// <summary>
/// Plays the playlist in shuffled order, fading each song in, and glides the music's low-pass cutoff
/// between the layers: open while a run is played, muffled in the menus, closed at defeat. Runs on the
/// real clock, so the music goes on and layers change while the game is paused.
/// </summary>
public sealed class MusicManager : Component, ISingleton
{
    // Each frame the cutoff covers (real frame time / CUTOFF_TIME) of its remaining distance to the target.
    private const float CUTOFF_TIME = 0.4f;

    /// <summary>Seconds of real time in which a new song rises from volume 0 to 1.</summary>
    public float fadeTime = 0.5f;

    /// <summary>Output of the music source.</summary>
    public AudioMixerGroup audioMixerGroup = null!;

    /// <summary>The mixer that exposes "MusicCutoffFreq".</summary>
    public AudioMixer audioMixer = null!;

    /// <summary>Cutoff in hertz while a run is played.</summary>
    public float fullFreq = 5000f;

    /// <summary>Cutoff in hertz in the menus and while paused.</summary>
    public float fadedFreq = 2000f;

    public List<AudioClip> songs = [];

    /// <summary>The layer selected last.</summary>
    public bool faded = true;

    /// <summary>The song playing.</summary>
    public AudioClip? selectedSong;

    // Whether the selected song has been set playing; false while it waits for its sound.
    private bool _songStarted;

    /// <summary>The music source, made by <see cref="Initialize"/>.</summary>
    public AudioSource activeSource = null!;

    private readonly List<AudioClip> _shuffledSongs = [];
    private readonly List<AudioClip> _scratch = [];
    private float _fadeSpeed;
    private float _targetFreq;
    private float _currentFreq;

    public static MusicManager? Instance { get => EngineContext.Current.Services.Get<MusicManager>(); private set => EngineContext.Current.Services.Set(value); }

    /// <summary>Cutoff in hertz the mixer moves towards.</summary>
    public float TargetFreq => _targetFreq;

    public void InitInstance() => Instance = this;

    /// <summary>Makes the music source and starts the first song, muffled.</summary>
    public void Initialize()
    {
        InitMusic();
        SelectNextSong();
        faded = true;
        _targetFreq = fadedFreq;
    }

    /// <summary>Muffled (<paramref name="faded"/>) for menus and pause, open for play.</summary>
    public void SelectLayer(bool faded)
    {
        this.faded = faded;
        _targetFreq = faded ? fadedFreq : fullFreq;
    }

    /// <summary>Sweeps the cutoff down to 0.</summary>
    public void Defeat() => _targetFreq = 0f;

    protected override void OnUpdate()
    {
        float dt = Clock.RealDeltaTime;
        audioMixer.GetFloat(GameMixer.MUSIC_CUTOFF, out _currentFreq);
        float t = Math.Clamp(dt / CUTOFF_TIME, 0f, 1f);
        audioMixer.SetFloat(GameMixer.MUSIC_CUTOFF, _currentFreq + (_targetFreq - _currentFreq) * t);

        if (activeSource.volume < 1f)
        {
            _fadeSpeed = dt / fadeTime;
            activeSource.volume = Math.Clamp(activeSource.volume + _fadeSpeed, 0f, 1f);
        }

        if (!activeSource.IsPlaying)
        {
            if (_songStarted)
            {
                SelectNextSong();
            }
            else if (selectedSong is { IsReady: true })
            {
                // A song still being made when its turn came starts once it is there.
                _songStarted = true;
                activeSource.Play();
            }
        }
    }

    private void InitMusic()
    {
        activeSource = SceneObject.AddComponent<AudioSource>();
        activeSource.volume = 0f;
        activeSource.loop = false;
        activeSource.playOnAwake = false;
        activeSource.pitch = 1f;
        activeSource.outputAudioMixerGroup = audioMixerGroup;
    }

    // The last song of one shuffle may be the first of the next, so a song can play twice in a row.
    private void Shuffle()
    {
        _scratch.Clear();
        _scratch.AddRange(songs);
        _shuffledSongs.Clear();
        while (_scratch.Count > 0)
        {
            int i = Random.Range(0, _scratch.Count);
            _shuffledSongs.Add(_scratch[i]);
            _scratch.RemoveAt(i);
        }
    }

    private void SelectNextSong()
    {
        if (_shuffledSongs.Count == 0)
        {
            Shuffle();
        }
        selectedSong = _shuffledSongs[0];
        _shuffledSongs.RemoveAt(0);
        activeSource.clip = selectedSong;
        activeSource.Time = 0f;
        activeSource.volume = 0f;
        _songStarted = selectedSong.IsReady;
        activeSource.Play();
    }
}
