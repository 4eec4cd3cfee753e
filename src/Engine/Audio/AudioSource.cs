using System.Runtime.CompilerServices;

namespace Engine.Audio;

/// <summary>The audio of one host: back end (silent without a device), default mixer, vibration record.</summary>
public sealed class AudioSystem : IFrameSystem
{
    private static readonly ConditionalWeakTable<GameHost, AudioSystem> s_systems = new();
    private readonly List<AudioSource> _sources = [];
    private IAudioBackend _backend;

    private AudioSystem(GameHost host)
    {
        Host = host;
        _backend = new SilentAudioBackend(() => host.Time.RealtimeSinceStartupAsDouble);
        host.AddSystem(this);
    }

    public static AudioSystem For(GameHost host) => s_systems.GetValue(host, static h => new AudioSystem(h));

    public static AudioSystem Current => For(GameHost.Current ?? throw new InvalidOperationException("No GameHost is running."));

    public GameHost Host { get; }

    /// <summary>The back end plays sounds; set by the window back end (the silent one keeps time only).</summary>
    public IAudioBackend Backend
    {
        get => _backend;
        set => _backend = value ?? new SilentAudioBackend(() => Host.Time.RealtimeSinceStartupAsDouble);
    }

    public AudioMixer Mixer { get; set; } = AudioMixer.CreateDefault();

    /// <summary>Times <see cref="Vibration.Vibrate"/> was called on this host.</summary>
    public int VibrationCount { get; internal set; }

    public FramePhase Phase => FramePhase.Animation;

    internal void Add(AudioSource s)
    {
        if (!_sources.Contains(s)) _sources.Add(s);
    }

    internal void Remove(AudioSource s) => _sources.Remove(s);

    /// <summary>Passes volume changes (source, group, mixer) on to playing voices.</summary>
    public void Run(GameHost host)
    {
        for (int i = 0; i < _sources.Count; i++) _sources[i].PushVolume();
    }
}

/// <summary>
/// Plays a clip: Play starts it from the start (a playing one restarts), Stop ends it; IsPlaying comes from the
/// back end, so with the silent back end it is true for the clip's length. Volume goes through the mixer group.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private readonly List<IAudioVoice> _oneShots = [];
    private float _lastGain = -1;
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set => _volume = Math.Clamp(value, 0f, 1f);
    }

    public float Pitch { get; set; } = 1f;
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }
    public AudioMixerGroup? OutputAudioMixerGroup { get; set; }

    public bool IsPlaying => _voice is { IsPlaying: true };

    public float Time => _voice?.Time ?? 0f;

    private AudioSystem System => AudioSystem.For(Host);

    private float Gain()
    {
        if (Mute) return 0;
        var group = OutputAudioMixerGroup ?? System.Mixer.Master;
        return _volume * group.Gain;
    }

    public void Play()
    {
        if (Clip == null) return;
        _voice?.Stop();
        _lastGain = Gain();
        _voice = System.Backend.Play(Clip, _lastGain, Pitch, Loop);
        System.Add(this);
    }

    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        _oneShots.RemoveAll(v => !v.IsPlaying);
        _oneShots.Add(System.Backend.Play(clip, Gain() * volumeScale, Pitch, false));
        System.Add(this);
    }

    public void Stop()
    {
        _voice?.Stop();
        _voice = null;
    }

    public void Pause() => _voice?.Pause();
    public void UnPause() => _voice?.Resume();

    internal void PushVolume()
    {
        if (_voice == null) return;
        float g = Gain();
        if (g == _lastGain) return;
        _lastGain = g;
        _voice.SetVolume(g);
    }

    protected override void OnEnable()
    {
        System.Add(this);
        if (PlayOnAwake && Clip != null && !IsPlaying) Play();
    }

    protected override void OnDisable()
    {
        Stop();
        System.Remove(this);
    }

    protected internal override void OnCloned(Component template, InstantiateMap map) => _voice = null;
}

/// <summary>Handset vibration: a no-op on a desktop that counts the calls (per host) so tests can see them.</summary>
public static class Vibration
{
    public static void Vibrate()
    {
        if (GameHost.Current is { } h) AudioSystem.For(h).VibrationCount++;
    }

    public static int Count => GameHost.Current is { } h ? AudioSystem.For(h).VibrationCount : 0;
}
