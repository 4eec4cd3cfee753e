namespace Engine.Audio;

/// <summary>One playing sound, as the back end sees it.</summary>
public interface IAudioVoice
{
    bool IsPlaying { get; }
    /// <summary>Seconds played into the clip.</summary>
    float Time { get; }
    void Stop();
    void SetVolume(float linearVolume);
    void SetPitch(float pitch);
    void Pause();
    void Resume();
}

/// <summary>Implemented by the window back end (OpenAL through MonoGame); the engine uses the silent one without a device.</summary>
public interface IAudioBackend
{
    IAudioVoice Play(AudioClip clip, float linearVolume, float pitch, bool loop);
}

/// <summary>
/// Plays nothing but keeps time: a voice reports playing for the clip's length (divided by pitch), forever when
/// looping, so "does not restart while playing" rules behave as with a device. Time comes from the given clock
/// (the host's real time by default).
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Func<double> _now;
    private readonly List<(AudioClip clip, float volume)> _played = [];

    public SilentAudioBackend(Func<double> now) => _now = now;

    /// <summary>Every clip started, in order, with its volume (tests read it).</summary>
    public IReadOnlyList<(AudioClip clip, float volume)> Played => _played;

    public IAudioVoice Play(AudioClip clip, float linearVolume, float pitch, bool loop)
    {
        _played.Add((clip, linearVolume));
        return new Voice(this, clip, pitch, loop);
    }

    private sealed class Voice(SilentAudioBackend owner, AudioClip clip, float pitch, bool loop) : IAudioVoice
    {
        private double _start = owner._now();
        private double _pausedAt = double.NaN;
        private bool _stopped;
        private float _pitch = pitch <= 0 ? 1f : pitch;

        private double Elapsed => (double.IsNaN(_pausedAt) ? owner._now() : _pausedAt) - _start;

        public bool IsPlaying => !_stopped && double.IsNaN(_pausedAt) && (loop || Elapsed * _pitch < clip.Length);

        public float Time
        {
            get
            {
                double t = Elapsed * _pitch;
                if (loop && clip.Length > 0) t %= clip.Length;
                return (float)Math.Min(t, clip.Length);
            }
        }

        public void Stop() => _stopped = true;
        public void SetVolume(float linearVolume) { }

        public void SetPitch(float p)
        {
            if (p <= 0) return;
            // Keep the position continuous across a pitch change.
            double now = double.IsNaN(_pausedAt) ? owner._now() : _pausedAt;
            double pos = (now - _start) * _pitch;
            _pitch = p;
            _start = now - pos / _pitch;
        }

        public void Pause()
        {
            if (double.IsNaN(_pausedAt)) _pausedAt = owner._now();
        }

        public void Resume()
        {
            if (double.IsNaN(_pausedAt)) return;
            _start += owner._now() - _pausedAt;
            _pausedAt = double.NaN;
        }
    }
}
