/*
 * Drives a bound SoundManager through the static EventManager and reads what was played from the
 * silent audio backend of a headless host. The constructor builds the host before the manager and
 * then binds it, so each test starts with live subscriptions. Dispose unbinds before it drops the
 * host, because handlers left on the static events would outlive the test and react to the next
 * one.
 */
using Core;
using Engine;
using Engine.Audio;
using TexasHoldem.Managers;

namespace Client.Tests.Lobby;

public sealed class SoundManagerTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly SoundManager _sound;

    public SoundManagerTests()
    {
        _sound = SoundManager.Create();
        _sound.Bind();
    }

    private SilentAudioBackend Backend => (SilentAudioBackend)AudioSystem.For(_host).Backend;

    private List<string> Played => Backend.Played.Select(p => p.clip.Name).ToList();

    public void Dispose()
    {
        _sound.Unbind();
        _host.Dispose();
    }

    /// <summary>
    /// The keys are compared directly with the clip names in the backend's record, so a key has to
    /// match its clip's name letter for letter.
    /// </summary>
    public static TheoryData<string, Action> Events => new()
    {
        { "buttonOpen", () => EventManager.OnPlayButtonOpenSoundFx("btn_settings", string.Empty) },
        { "buttonClose", () => EventManager.OnPlayButtonCloseSoundFx("btn_close_popup", string.Empty) },
        { "newHand", () => EventManager.OnPlayNewHandSoundFx() },
        { "fold", () => EventManager.OnPlayFoldSoundFx() },
        { "nextPlayerTurn", () => EventManager.OnPlayNextPlayerTurnSoundFx() },
        { "toggleButtonOpen", () => EventManager.OnPlayToggleButtonOpenSoundFX() },
        { "toggleButtonClose", () => EventManager.OnPlayToggleButtonCloseSoundFX() },
        { "chipsOnTable", () => EventManager.OnPlayChipsOnTableInSoundFX() },
        { "cheers", () => EventManager.OnPlayCheersSoundFX() },
        { "buttonRaise", () => EventManager.OnPlayButtonRaiseSoundFx() },
        { "check", () => EventManager.OnPlayCheckSoundFx() },
        { "collectChips", () => EventManager.OnPlayButtonCollectChipsSoundFx() },
        { "cardFlip", () => EventManager.OnPlayCardFlipSoundFx() },
        { "cardDealt", () => EventManager.OnPlayCardDealtSoundFx() },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Each_event_plays_its_own_source_and_a_second_one_restarts_it(string source, Action raise)
    {
        raise();
        raise();

        Assert.Equal([source, source], Played);
    }

    [Fact]
    public void The_run_out_sound_starts_once_while_playing_and_again_after_a_stop_or_its_end()
    {
        // The event is raised in each of 30 frames, yet one start is expected: a raise while the
        // source still plays is ignored.
        for (var frame = 0; frame < 30; frame++)
        {
            EventManager.OnPlayTurnTimerRunoutSoundFx();
            _host.Step();
        }

        Assert.Equal(["timerFx"], Played);

        EventManager.OnStopTurnTimerRunoutSoundFx();
        Assert.False(_sound.timerFx!.IsPlaying);
        EventManager.OnPlayTurnTimerRunoutSoundFx();
        Assert.Equal(2, Played.Count);

        // Runs 0.1 seconds past the clip's length, so the source ends by itself and the next raise
        // counts as a third start.
        _host.Advance(TimeSpan.FromSeconds(_sound.timerFx.Clip!.Length + 0.1));
        EventManager.OnPlayTurnTimerRunoutSoundFx();
        Assert.Equal(3, Played.Count);
    }

    [Fact]
    public void Muting_goes_through_the_master_volume_and_sources_still_play()
    {
        // A value of its own shows, when -6 is read back at the end, that turning on restores this
        // field.
        _sound._normalValue = -6f;
        var mixer = AudioSystem.For(_host).Mixer;

        _sound.TurnOffAudioMixer();
        Assert.True(mixer.GetFloat("MasterVolume", out var off));
        Assert.Equal(-80f, off);
        EventManager.OnPlayCheckSoundFx();
        Assert.Equal(["check"], Played);
        // The sound is still recorded as played; the muted master only brings its volume to 0.
        Assert.Equal(0f, Backend.Played[0].volume);

        _sound.TurnOnAudioMixer();
        Assert.True(mixer.GetFloat("MasterVolume", out var on));
        Assert.Equal(-6f, on);
    }

    [Fact]
    public void Binding_twice_subscribes_once_and_unbinding_twice_is_harmless()
    {
        // The constructor has bound already, so this is the second Bind. A double subscription
        // would record the fold twice.
        _sound.Bind();
        EventManager.OnPlayFoldSoundFx();
        Assert.Single(Played);

        _sound.Unbind();
        _sound.Unbind();
        EventManager.OnPlayFoldSoundFx();
        Assert.Single(Played);
    }

    [Fact]
    public void An_unwired_source_is_silent_and_vibration_follows_the_flag()
    {
        _sound.fold = null;
        EventManager.OnPlayFoldSoundFx();
        Assert.Empty(Played);

        _sound.Vibrate();
        // The count is compared as an absolute number, so it must stand at zero when the test gets
        // here.
        Assert.Equal(0, Vibration.Count);
        _sound.Vibrations = true;
        _sound.Vibrate();
        Assert.Equal(1, Vibration.Count);
    }
}
