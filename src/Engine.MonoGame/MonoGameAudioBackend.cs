/*
 * Plays clips through MonoGame sound effects and falls back to a silent backend when a clip or the
 * device fails. Play first frees finished voices, then takes the clip's effect from a cache or
 * builds it, and wraps a new instance in a Voice. Voices work out their position from the
 * backend's one stopwatch, which also drives the silent backend, instead of asking the device. The
 * backend owns both effects and instances, and Dispose releases the instances first.
 */
using System.Diagnostics;
using Engine.Audio;
using Microsoft.Xna.Framework.Audio;

namespace Engine.MonoGame;

/// <summary>
/// Sound through OpenAL (MonoGame's SoundEffect): synthesised clips become 16-bit PCM once, file clips are
/// decoded once. A clip that cannot be played, or a device that fails, makes that voice silent (it still keeps
/// time), never an exception in the frame.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend, IDisposable
{
    /// <summary>
    /// Keyed by clip identity, not content. A null value records a clip that failed to load, so it
    /// is neither retried nor warned about again.
    /// </summary>
    private readonly Dictionary<AudioClip, SoundEffect?> _effects = new(ReferenceEqualityComparer.Instance);
    private readonly List<Voice> _voices = new();
    private readonly SilentAudioBackend _silent;
    private readonly IEngineLog? _log;
    private readonly Stopwatch _clock = Stopwatch.StartNew();

    public MonoGameAudioBackend(IEngineLog? log = null)
    {
        _log = log;
        _silent = new SilentAudioBackend(() => _clock.Elapsed.TotalSeconds);
    }

    /// <summary>Voices currently holding an OpenAL source.</summary>
    public int ActiveVoices => _voices.Count;

    public IAudioVoice Play(AudioClip clip, float linearVolume, float pitch, bool loop)
    {
        // Finished voices are released only here, so their sources stay held until the next call
        // to Play.
        Sweep();
        var effect = Effect(clip);
        if (effect == null) return _silent.Play(clip, linearVolume, pitch, loop);
        try
        {
            var instance = effect.CreateInstance();
            instance.IsLooped = loop;
            instance.Volume = Math.Clamp(linearVolume, 0f, 1f);
            instance.Pitch = ToOctaves(pitch);
            instance.Play();
            var voice = new Voice(this, instance, clip, pitch, loop);
            _voices.Add(voice);
            return voice;
        }
        catch (Exception e) when (e is InstancePlayLimitException or InvalidOperationException or NoAudioHardwareException)
        {
            _log?.Warning($"Sound '{clip.Name}' could not be played: {e.Message}");
            return _silent.Play(clip, linearVolume, pitch, loop);
        }
    }

    /// <summary>Pitch as a speed ratio (1 = normal) to MonoGame's octaves, within its range of one octave.</summary>
    internal static float ToOctaves(float pitch) => pitch <= 0 ? 0 : Math.Clamp(MathF.Log2(pitch), -1f, 1f);

    private SoundEffect? Effect(AudioClip clip)
    {
        if (_effects.TryGetValue(clip, out var cached)) return cached;
        SoundEffect? effect = null;
        try
        {
            if (clip.Samples is { } samples)
            {
                effect = new SoundEffect(ToPcm16(samples), clip.Frequency, clip.Channels >= 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            }
            else if (clip.FilePath is { } path)
            {
                effect = SoundEffect.FromFile(path);
                // A file's length is known only after decoding, and Voice.Time wraps and clamps by
                // the clip's length.
                clip.SetDecodedLength((float)effect.Duration.TotalSeconds);
            }
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // an unreadable file or an odd format is silence, not a crash
            _log?.Warning($"Sound '{clip.Name}' could not be loaded: {e.Message}");
            effect = null;
        }
        _effects[clip] = effect;
        return effect;
    }

    internal static byte[] ToPcm16(float[] samples)
    {
        var bytes = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++)
        {
            // Clamping first keeps loud samples from overflowing the short. 0.5 becomes 16383
            // (0x3FFF), stored low byte first as FF 3F.
            short v = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
            bytes[2 * i] = (byte)v;
            bytes[2 * i + 1] = (byte)(v >> 8);
        }
        return bytes;
    }

    private void Sweep()
    {
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = _voices.Count - 1; i >= 0; i--)
            if (_voices[i].Finished) { _voices[i].Release(); _voices.RemoveAt(i); }
    }

    public void Dispose()
    {
        foreach (var v in _voices) v.Release();
        _voices.Clear();
        foreach (var e in _effects.Values) e?.Dispose();
        _effects.Clear();
    }

    private sealed class Voice : IAudioVoice
    {
        private readonly MonoGameAudioBackend _owner;
        private readonly AudioClip _clip;
        private readonly bool _loop;
        private SoundEffectInstance? _instance;
        /// <summary>
        /// Clock time at which position 0 would have played at the current pitch; SetPitch and
        /// Resume move it to keep the position continuous.
        /// </summary>
        private double _start;
        /// <summary>
        /// Clock time of the pause, or NaN while not paused.
        /// </summary>
        private double _pausedAt = double.NaN;
        private float _pitch;

        public Voice(MonoGameAudioBackend owner, SoundEffectInstance instance, AudioClip clip, float pitch, bool loop)
        {
            _owner = owner;
            _instance = instance;
            _clip = clip;
            _loop = loop;
            _pitch = pitch <= 0 ? 1f : pitch;
            _start = Now;
        }

        private double Now => _owner._clock.Elapsed.TotalSeconds;

        internal bool Finished => _instance == null || (_instance.State == SoundState.Stopped && double.IsNaN(_pausedAt));

        public bool IsPlaying => _instance is { State: SoundState.Playing };

        public float Time
        {
            get
            {
                // Started at 10 with pitch 2, at 13 the position is 6 s; a 4 s clip reports 2 when
                // looping and 4 when not. The length check avoids a remainder by zero, which would
                // give NaN.
                double t = ((double.IsNaN(_pausedAt) ? Now : _pausedAt) - _start) * _pitch;
                if (_loop && _clip.Length > 0) t %= _clip.Length;
                return (float)Math.Clamp(t, 0, _clip.Length);
            }
        }

        public void Stop()
        {
            _instance?.Stop();
            // Clearing the pause lets Finished become true, so a voice stopped while paused can be
            // swept.
            _pausedAt = double.NaN;
        }

        public void SetVolume(float linearVolume)
        {
            if (_instance != null) _instance.Volume = Math.Clamp(linearVolume, 0f, 1f);
        }

        public void SetPitch(float pitch)
        {
            if (pitch <= 0 || _instance == null) return;
            double now = double.IsNaN(_pausedAt) ? Now : _pausedAt;
            double pos = (now - _start) * _pitch;
            _pitch = pitch;
            // Moves the start so the position does not jump: start 10, now 14, pitch 1 to 2 gives
            // position 4 and a new start of 12, and (14 - 12) * 2 is still 4.
            _start = now - pos / _pitch;
            _instance.Pitch = ToOctaves(pitch);
        }

        public void Pause()
        {
            if (_instance is not { State: SoundState.Playing }) return;
            _instance.Pause();
            _pausedAt = Now;
        }

        public void Resume()
        {
            if (_instance == null || double.IsNaN(_pausedAt)) return;
            // Shifts the start by the length of the pause: start 10, paused at 13, resumed at 18
            // gives 15, so the position is still 3 s at pitch 1.
            _start += Now - _pausedAt;
            _pausedAt = double.NaN;
            _instance.Resume();
        }

        /// <summary>
        /// Can be called repeatedly. Afterwards the null instance makes the voice's controls do
        /// nothing, so callers may keep a swept voice.
        /// </summary>
        internal void Release()
        {
            _instance?.Dispose();
            _instance = null;
        }
    }
}
