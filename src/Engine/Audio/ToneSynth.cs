/*
 * Generates mono clips at one fixed rate by filling a float array and passing it to
 * AudioClip.Create. Tone and Sweep share Render, which multiplies an oscillator by Envelope;
 * NoiseBurst uses Envelope with its own filtered noise, and Clicks shapes each click itself. Mix
 * layers finished clips into a new one, and ToWav turns a sampled clip into file bytes. Calls
 * share no mutable state, so they can come in any order.
 */
namespace Engine.Audio;

public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// Makes short sounds in code (clicks, chips, card swishes, chimes), so the client ships no sound files.
/// Deterministic: noise uses a seeded generator.
/// </summary>
public static class ToneSynth
{
    public const int SampleRate = 44100;

    /// <summary>A tone with a linear attack and an exponential decay.</summary>
    public static AudioClip Tone(string name, float frequency, float duration, float volume = 0.5f,
        Waveform wave = Waveform.Sine, float attack = 0.005f, float decay = 0f, int seed = 1)
    {
        // At least one sample is made, so a zero duration still gives a clip and Render never
        // divides by a zero length.
        var samples = new float[Math.Max(1, (int)(duration * SampleRate))];
        Render(samples, frequency, frequency, volume, wave, attack, decay, seed);
        return AudioClip.Create(name, samples, 1, SampleRate);
    }

    /// <summary>A pitch sweep from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float duration, float volume = 0.5f, Waveform wave = Waveform.Sine)
    {
        var samples = new float[Math.Max(1, (int)(duration * SampleRate))];
        // With a decay of a third of the duration, the level has fallen to exp(-3), about 5 %, by
        // the end.
        Render(samples, fromHz, toHz, volume, wave, 0.005f, duration / 3f, 1);
        return AudioClip.Create(name, samples, 1, SampleRate);
    }

    /// <summary>A burst of filtered noise; <paramref name="brightness"/> 0..1 moves from dull to hissy.</summary>
    public static AudioClip NoiseBurst(string name, float duration, float volume = 0.5f, float brightness = 0.5f, int seed = 7)
    {
        var samples = new float[Math.Max(1, (int)(duration * SampleRate))];
        var rng = new Random(seed);
        // The lower bound keeps the filter from standing still at silence; at 1 the noise passes
        // unfiltered.
        float alpha = Math.Clamp(brightness, 0.01f, 1f), lp = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = Envelope(t, duration, 0.002f, duration / 4f);
            // One-pole low-pass: each step moves lp by the fraction alpha towards the new noise
            // value. With alpha 0.5 and lp 0, a value of 0.8 gives 0.4.
            lp += alpha * ((float)(rng.NextDouble() * 2 - 1) - lp);
            samples[i] = lp * env * volume;
        }
        return AudioClip.Create(name, samples, 1, SampleRate);
    }

    /// <summary>Several short clicks in a row (chips falling on a stack).</summary>
    public static AudioClip Clicks(string name, int count, float spacing, float volume = 0.5f, float frequency = 2400f, int seed = 3)
    {
        float clickLen = 0.03f;
        // The last click starts after count - 1 gaps and needs its own length too: 3 clicks 0.1 s
        // apart take 0.23 s. A count of 0 leaves 0.03 s of silence.
        int total = (int)((spacing * Math.Max(0, count - 1) + clickLen) * SampleRate) + 1;
        var samples = new float[total];
        var rng = new Random(seed);
        for (int c = 0; c < count; c++)
        {
            int start = (int)(c * spacing * SampleRate);
            // Each click's pitch varies by up to 10 % either way, 2160 to 2640 Hz at the default.
            // The same generator also supplies the noise below, so changing the number of draws
            // alters later clicks.
            float f = frequency * (0.9f + 0.2f * (float)rng.NextDouble());
            for (int i = 0; i < clickLen * SampleRate && start + i < total; i++)
            {
                float t = i / (float)SampleRate;
                // The level falls to exp(-4.8), under 1 %, by the end of the 0.03 s, so the cut
                // there is barely heard.
                float env = MathF.Exp(-t * 160f);
                float v = (MathF.Sin(2 * MathF.PI * f * t) * 0.7f + (float)(rng.NextDouble() * 2 - 1) * 0.3f) * env;
                // Adds rather than assigns, because clicks spaced closer than 0.03 s overlap.
                samples[start + i] = Math.Clamp(samples[start + i] + v * volume, -1f, 1f);
            }
        }
        return AudioClip.Create(name, samples, 1, SampleRate);
    }

    /// <summary>Mixes clips one after another, each starting at its offset in seconds.</summary>
    public static AudioClip Mix(string name, params (AudioClip clip, float offset)[] parts)
    {
        float end = 0;
        // The result lasts until the latest end, whatever the order of the parts.
        foreach (var (clip, offset) in parts) end = MathF.Max(end, offset + clip.Length);
        var samples = new float[Math.Max(1, (int)(end * SampleRate) + 1)];
        foreach (var (clip, offset) in parts)
        {
            // A file clip has no samples to add, yet its length has already counted towards the
            // end, so it leaves silence.
            if (clip.Samples is null) continue;
            int start = (int)(offset * SampleRate);
            int n = clip.Samples.Length / clip.Channels;
            // Takes the first channel of each frame and copies frames one for one, without
            // resampling.
            for (int i = 0; i < n && start + i < samples.Length; i++)
                samples[start + i] = Math.Clamp(samples[start + i] + clip.Samples[i * clip.Channels], -1f, 1f);
        }
        return AudioClip.Create(name, samples, 1, SampleRate);
    }

    private static void Render(float[] samples, float f0, float f1, float volume, Waveform wave, float attack, float decay, int seed)
    {
        // Taken from the array, not the requested duration, so that the envelope ends exactly with
        // the samples.
        float duration = samples.Length / (float)SampleRate;
        var rng = new Random(seed);
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)SampleRate;
            float f = f0 + (f1 - f0) * (t / duration);
            // Summing the cycles per sample keeps the wave continuous while the frequency changes;
            // f * t would bend a sweep's pitch. The double keeps rounding errors small over many
            // samples.
            phase += f / SampleRate;
            float p = (float)(phase - Math.Floor(phase));
            // The position p in the cycle runs from 0 to 1. At p = 0.25 the square gives 1, the
            // triangle 0, the saw -0.5 and the sine 1; noise ignores p.
            float v = wave switch
            {
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
                Waveform.Saw => 2f * p - 1f,
                Waveform.Noise => (float)(rng.NextDouble() * 2 - 1),
                _ => MathF.Sin(2 * MathF.PI * p),
            };
            samples[i] = v * volume * Envelope(t, duration, attack, decay);
        }
    }

    /// <summary>
    /// Multiplies three factors, attack, decay and release, each within 0..1 for times inside the
    /// sound.
    /// </summary>
    private static float Envelope(float t, float duration, float attack, float decay)
    {
        float a = attack > 0 ? Math.Clamp(t / attack, 0f, 1f) : 1f;
        // A decay of 0 means none: Tone holds its level by default until the release.
        float d = decay > 0 ? MathF.Exp(-t / decay) : 1f;
        // A short release so the end never clicks.
        float release = MathF.Min(0.005f, duration / 4f);
        // Falls linearly to 0 over the last 5 ms, or the last quarter of sounds under 20 ms. In a
        // 0.1 s sound it is 0.5 at 0.0975 s.
        float r = release > 0 ? Math.Clamp((duration - t) / release, 0f, 1f) : 1f;
        return a * d * r;
    }

    /// <summary>16-bit PCM WAV bytes of a synthesised clip (for back ends that load sounds from memory).</summary>
    public static byte[] ToWav(AudioClip clip)
    {
        if (clip.Samples is null) throw new InvalidOperationException("only synthesised clips have samples");
        int dataBytes = clip.Samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes: 44 + dataBytes - 8.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(s[8..]);
        "fmt "u8.CopyTo(s[12..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        // Format tag 1 is uncompressed PCM.
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)clip.Channels);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[24..], clip.Frequency);
        // Bytes per second: 88200 for mono at 44100 Hz.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[28..], clip.Frequency * clip.Channels * 2);
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(clip.Channels * 2));
        System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        // Clamping first keeps the cast within 16 bits: 1 becomes 32767 and -1 becomes -32767.
        for (int i = 0; i < clip.Samples.Length; i++)
            System.Buffers.Binary.BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], (short)(Math.Clamp(clip.Samples[i], -1f, 1f) * 32767));
        return bytes;
    }
}
