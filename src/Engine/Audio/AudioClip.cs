/*
 * Carries a sound as either float samples in memory or a file path, with the format and length
 * needed to time it. Create computes the length from the samples; FromFile asks TryReadWavHeader
 * and otherwise keeps the caller's length with mono at 44100 Hz. Length is the only property set
 * again after construction, by SetDecodedLength, and the SampleCount of a file clip follows it.
 */
using System.Buffers.Binary;

namespace Engine.Audio;

/// <summary>
/// A sound: synthesised samples (mono or interleaved, -1..1) or a file the back end decodes.
/// <see cref="Length"/> is known for both, so the silent back end can report "playing" for the right time.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int Frequency { get; }
    public int Channels { get; }
    public float[]? Samples { get; }
    public string? FilePath { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; private set; }

    /// <summary>
    /// Counts samples per channel: 88200 interleaved stereo values give 44100. A file clip has only
    /// its length to go by.
    /// </summary>
    public int SampleCount => Samples is null ? (int)(Length * Frequency) : Samples.Length / Math.Max(1, Channels);

    private AudioClip(string name, float[]? samples, int channels, int frequency, string? path, float length)
    {
        Name = name; Samples = samples; Channels = channels; Frequency = frequency; FilePath = path; Length = length;
    }

    public static AudioClip Create(string name, float[] samples, int channels = 1, int frequency = 44100)
    {
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency));
        // The cast keeps the division fractional: 22050 stereo values at 44100 Hz give 0.25 s.
        return new AudioClip(name, samples, channels, frequency, null, samples.Length / (float)channels / frequency);
    }

    /// <summary>A clip from a file; the length comes from a WAV header, else from <paramref name="lengthSeconds"/>.</summary>
    public static AudioClip FromFile(string path, string? name = null, float lengthSeconds = 0)
    {
        float length = lengthSeconds;
        int channels = 1, rate = 44100;
        try
        {
            using var f = File.OpenRead(path);
            // A data chunk that starts past these 4096 bytes is not found, and the fallback length
            // stays.
            var head = new byte[Math.Min(f.Length, 4096)];
            int n = f.Read(head, 0, head.Length);
            if (TryReadWavHeader(head.AsSpan(0, n), f.Length, out int ch, out int hz, out float secs))
            {
                channels = ch; rate = hz; length = secs;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return new AudioClip(name ?? Path.GetFileNameWithoutExtension(path), null, channels, rate, path, length);
    }

    /// <summary>The back end reports the decoded length of a file clip.</summary>
    public void SetDecodedLength(float seconds)
    {
        // Negative values and NaN fail the comparison and are ignored.
        if (Samples is null && seconds >= 0) Length = seconds;
    }

    internal static bool TryReadWavHeader(ReadOnlySpan<byte> d, long fileLength, out int channels, out int rate, out float seconds)
    {
        channels = 0; rate = 0; seconds = 0;
        if (d.Length < 12 || !d[..4].SequenceEqual("RIFF"u8) || !d.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        int pos = 12, blockAlign = 0;
        while (pos + 8 <= d.Length)
        {
            var id = d.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(d[(pos + 4)..]);
            if (id.SequenceEqual("fmt "u8) && pos + 8 + 16 <= d.Length)
            {
                // Offsets count from the chunk start, whose id and size take 8 bytes, so the
                // channel count is 2 bytes into the body.
                channels = BinaryPrimitives.ReadInt16LittleEndian(d[(pos + 10)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(d[(pos + 12)..]);
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(d[(pos + 20)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Zeros here mean that no usable fmt chunk came before the data.
                if (channels <= 0 || rate <= 0 || blockAlign <= 0) return false;
                // A size that overstates the data is cut to what the file holds; 176400 bytes at
                // block align 4 and 44100 Hz last 1 s.
                long bytes = Math.Min(size, fileLength - pos - 8);
                seconds = bytes / (float)blockAlign / rate;
                return true;
            }
            if (size < 0) return false;
            // Chunks are padded to even length: a size of 5 advances 14 bytes.
            pos += 8 + size + (size & 1);
        }
        return false;
    }

    public override string ToString() => $"AudioClip({Name}, {Length:0.###} s)";
}
