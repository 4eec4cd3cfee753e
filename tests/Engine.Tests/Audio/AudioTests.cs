/*
 * Covers sound without a device: how long a source counts as playing, what the silent back end
 * remembers, mixer volume, vibration and the length of WAV files. Clips are synthesised by
 * ToneSynth, so no sound files are needed. Time passes when a test steps the host by a given span,
 * which makes the playing checks independent of the real clock. The constructor makes a host
 * current, because AudioSystem.Current and Vibration are reached without naming one.
 */
using Engine.Audio;

namespace Engine.Tests.Audio;

public class AudioTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public AudioTests() => _host.MakeCurrent();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Silent_back_end_reports_playing_for_the_clip_length_so_a_guarded_replay_does_not_restart()
    {
        var clip = ToneSynth.Tone("runout", 440, 0.5f);
        Assert.Equal(0.5f, clip.Length, 3);
        var src = new Element("S").AddComponent<AudioSource>();
        src.Clip = clip;
        src.Play();
        Assert.True(src.IsPlaying);
        _host.Step(TimeSpan.FromSeconds(0.3));
        if (!src.IsPlaying) src.Play(); // the "does not restart while playing" rule
        // A restart would have put the position back to zero, so 0.3 shows that the guarded Play
        // was skipped.
        Assert.Equal(0.3f, src.Time, 2);
        // 0.3 + 0.25 = 0.55 s, just past the end of the 0.5 s clip.
        _host.Step(TimeSpan.FromSeconds(0.25));
        Assert.False(src.IsPlaying);

        src.Loop = true;
        src.Play();
        // Ten clip lengths in one step; a looping source keeps playing until Stop.
        _host.Step(TimeSpan.FromSeconds(5));
        Assert.True(src.IsPlaying);
        src.Stop();
        Assert.False(src.IsPlaying);
    }

    /// <summary>
    /// Without a device the silent back end plays all evening: it keeps the latest clips for a reader, not every clip
    /// ever started, and still counts them all. It kept every one before.
    /// </summary>
    [Fact]
    public void Silent_back_end_keeps_only_the_latest_clips_however_many_are_played()
    {
        var backend = new SilentAudioBackend(() => 0);
        var clips = new[] { ToneSynth.Tone("a", 440, 0.1f), ToneSynth.Tone("b", 550, 0.1f), ToneSynth.Tone("c", 660, 0.1f) };
        const int plays = 10_000;
        // Three clips take turns, but the volume i / plays differs for each call, so a kept entry
        // can be matched to the exact play it came from.
        for (var i = 0; i < plays; i++) backend.Play(clips[i % 3], i / (float)plays, 1f, false);

        Assert.Equal(plays, backend.PlayedCount);
        Assert.Equal(SilentAudioBackend.Kept, backend.Played.Count);
        // Entry 0 is the oldest play still kept, number plays - Kept, and the last entry is the
        // newest.
        var first = plays - SilentAudioBackend.Kept;
        Assert.Equal(Enumerable.Range(first, SilentAudioBackend.Kept).Select(i => (clips[i % 3], i / (float)plays)), backend.Played);
        Assert.Equal(clips[(plays - 1) % 3], backend.Played[^1].clip);
        // One past the end must throw, even though far more clips than that were played.
        Assert.Throws<ArgumentOutOfRangeException>(() => backend.Played[SilentAudioBackend.Kept]);

        // With fewer plays than the limit, the list holds just those plays and no empty places.
        var fresh = new SilentAudioBackend(() => 0);
        fresh.Play(clips[1], 0.5f, 1f, false);
        Assert.Equal([(clips[1], 0.5f)], fresh.Played);
    }

    [Fact]
    public void Mixer_exposes_master_volume_in_decibels_and_minus_80_silences()
    {
        var mixer = AudioSystem.Current.Mixer;
        Assert.True(mixer.SetFloat("MasterVolume", -80));
        Assert.True(mixer.GetFloat("MasterVolume", out float db));
        Assert.Equal(-80, db);
        // The usual formula, 10^(dB / 20), would give 0.0001 at -80, so the mixer has to treat
        // this level as full silence.
        Assert.Equal(0f, mixer.Master.Gain);
        Assert.False(mixer.SetFloat("NoSuchParameter", 0));
        // 10^(-6.0206 / 20) is 0.5. It is read from the SFX group, which shows that a group's gain
        // includes the master volume.
        mixer.SetFloat("MasterVolume", -6.0206f);
        Assert.Equal(0.5f, mixer.FindGroup("SFX")!.Gain, 3);
    }

    [Fact]
    public void Vibration_is_recorded_per_host()
    {
        Vibration.Vibrate();
        Vibration.Vibrate();
        // The test class gets a new host for each test, so the count starts at zero here.
        Assert.Equal(2, Vibration.Count);
    }

    [Fact]
    public void Wav_header_gives_the_length_of_a_file_clip()
    {
        var path = Path.Combine(Path.GetTempPath(), $"clip-{Guid.NewGuid():N}.wav");
        File.WriteAllBytes(path, ToneSynth.ToWav(ToneSynth.NoiseBurst("chips", 0.25f)));
        try
        {
            Assert.Equal(0.25f, AudioClip.FromFile(path).Length, 3);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
