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
    /// <summary>How many of the latest clips are kept for <see cref="Played"/>.</summary>
    public const int Kept = 64;

    private readonly Func<double> _now;
    // A ring of the latest clips: without a device this back end plays all evening, so it keeps no full history.
    private readonly (AudioClip clip, float volume)[] _latest = new (AudioClip, float)[Kept];
    private readonly LatestView _view;
    private long _count;

    public SilentAudioBackend(Func<double> now)
    {
        _now = now;
        _view = new LatestView(this);
    }

    /// <summary>The latest clips started (at most <see cref="Kept"/>), oldest first, with their volume (tests read it).</summary>
    public IReadOnlyList<(AudioClip clip, float volume)> Played => _view;

    /// <summary>Every clip started so far.</summary>
    public long PlayedCount => _count;

    public IAudioVoice Play(AudioClip clip, float linearVolume, float pitch, bool loop)
    {
        _latest[_count % Kept] = (clip, linearVolume);
        _count++;
        return new Voice(this, clip, pitch, loop);
    }

    private sealed class LatestView(SilentAudioBackend owner) : IReadOnlyList<(AudioClip clip, float volume)>
    {
        public int Count => (int)Math.Min(owner._count, Kept);

        public (AudioClip clip, float volume) this[int index]
        {
            get
            {
                if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
                return owner._latest[(owner._count - Count + index) % Kept];
            }
        }

        public IEnumerator<(AudioClip clip, float volume)> GetEnumerator()
        {
            for (var i = 0; i < Count; i++) yield return this[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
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
