/*
 * Builds a fixed set of sound effects in memory with ToneSynth and hands them out by name. The
 * first call to Get or read of Names runs Make, which synthesises the whole set and indexes it by
 * clip name; later calls only look up that dictionary. SoundManager.Create asks for clips by
 * literal name, so renaming one means changing both places.
 */
using Engine.Audio;

namespace TexasHoldem.Managers;

/// <summary>The lobby and table sound effects, synthesised once per process: short tones, clicks and noise bursts.</summary>
public static class SoundClips
{
    /// <summary>
    /// Lazy runs Make under a lock, so threads racing for the first clip share one dictionary; if
    /// Make throws, later accesses throw the same exception.
    /// </summary>
    private static readonly Lazy<IReadOnlyDictionary<string, AudioClip>> All = new(Make);

    /// <summary>
    /// An unknown name throws KeyNotFoundException, and case matters: "Fold" does not find "fold".
    /// </summary>
    public static AudioClip Get(string name) => All.Value[name];

    public static IEnumerable<string> Names => All.Value.Keys;

    private static IReadOnlyDictionary<string, AudioClip> Make()
    {
        // Only the clips listed directly get a key; "open-a" is just an input to a mix, so
        // Get("open-a") throws.
        var clips = new List<AudioClip>
        {
            ToneSynth.Mix(
                "buttonOpen",
                (ToneSynth.Tone("open-a", 880, 0.07f, 0.35f, Waveform.Sine, 0.002f, 0.03f), 0f),
                (ToneSynth.Tone("open-b", 1320, 0.06f, 0.25f, Waveform.Sine, 0.002f, 0.03f), 0.035f)),
            ToneSynth.Sweep("buttonClose", 700, 420, 0.11f, 0.3f, Waveform.Triangle),
            ToneSynth.Mix(
                "newHand",
                (ToneSynth.NoiseBurst("shuffle-a", 0.16f, 0.35f, 0.45f, 11), 0f),
                (ToneSynth.NoiseBurst("shuffle-b", 0.16f, 0.3f, 0.5f, 12), 0.12f),
                (ToneSynth.Clicks("shuffle-c", 3, 0.05f, 0.25f, 1800, 13), 0.26f)),
            ToneSynth.NoiseBurst("fold", 0.2f, 0.3f, 0.25f, 21),
            ToneSynth.Mix(
                "nextPlayerTurn",
                (ToneSynth.Tone("turn-a", 660, 0.22f, 0.3f, Waveform.Sine, 0.004f, 0.12f), 0f),
                (ToneSynth.Tone("turn-b", 990, 0.3f, 0.3f, Waveform.Sine, 0.004f, 0.15f), 0.12f)),
            ToneSynth.Tone("toggleButtonOpen", 1250, 0.06f, 0.3f, Waveform.Sine, 0.002f, 0.025f),
            ToneSynth.Tone("toggleButtonClose", 820, 0.06f, 0.3f, Waveform.Sine, 0.002f, 0.025f),
            ToneSynth.Clicks("chipsOnTable", 7, 0.045f, 0.4f, 2600, 31),
            ToneSynth.Mix(
                "cheers",
                (ToneSynth.NoiseBurst("crowd-a", 1.1f, 0.22f, 0.55f, 41), 0f),
                (ToneSynth.NoiseBurst("crowd-b", 0.9f, 0.18f, 0.7f, 42), 0.2f)),
            ToneSynth.Sweep("buttonRaise", 480, 920, 0.14f, 0.3f, Waveform.Triangle),
            ToneSynth.Mix(
                "check",
                (ToneSynth.Tone("knock-a", 170, 0.07f, 0.5f, Waveform.Sine, 0.001f, 0.025f), 0f),
                (ToneSynth.Tone("knock-b", 160, 0.07f, 0.5f, Waveform.Sine, 0.001f, 0.025f), 0.12f)),
            ToneSynth.Clicks("collectChips", 11, 0.035f, 0.4f, 2900, 51),
            ToneSynth.NoiseBurst("cardFlip", 0.08f, 0.35f, 0.85f, 61),
            ToneSynth.NoiseBurst("cardDealt", 0.13f, 0.3f, 0.6f, 62),
            ToneSynth.Clicks("timerFx", 8, 0.5f, 0.45f, 1500, 71),
        };
        // Names must be unique: a second clip with the same name makes this throw
        // ArgumentException.
        return clips.ToDictionary(c => c.Name);
    }
}
