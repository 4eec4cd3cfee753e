/*
 * Turns sound events from the static EventManager into playback on audio sources. Create builds
 * the element tree, gives each source its clip from SoundClips and routes it to a mixer group, but
 * does not itself subscribe to anything; Bind does that, and Unbind, also run on destruction,
 * undoes it. While bound, each event reaches a small handler that starts its source, except the
 * turn-timer pair, which starts and stops one source. Muting works apart from this path, by
 * writing the mixer's master volume.
 */
using Core;
using Engine;
using Engine.Audio;
using TexasHoldem.Interfaces;

namespace TexasHoldem.Managers;

/// <summary>
/// Plays the lobby's and the table's sound effects: each of the sixteen sound events of the event bus plays the
/// source wired to it. Sound is switched on and off only through the mixer's master volume, so events are still
/// handled while muted. Also vibrates when the local player is to act, if allowed.
/// </summary>
public class SoundManager : Singleton<SoundManager>, IBindable, ISceneAudio
{
    public const float SilentDecibels = -80f;

    /// <summary>
    /// Name of the mixer parameter that both volume methods write; the mixer has to have a
    /// parameter of this name, or TurnOffAudioMixer throws.
    /// </summary>
    private static string _masterVolume = "MasterVolume";

    /// <summary>
    /// The sources may be null when the manager is not built by Create; most handlers then stay
    /// silent, but the timer run-out handler throws.
    /// </summary>
    public AudioSource? buttonOpen;
    public AudioSource? buttonClose;
    public AudioSource? newHand;
    public AudioSource? fold;
    public AudioSource? nextPlayerTurn;
    public AudioSource? toggleButtonOpen;
    public AudioSource? toggleButtonClose;
    public AudioSource? chipsOnTable;
    public AudioSource? cheers;
    public AudioSource? buttonRaise;
    public AudioSource? check;
    public AudioSource? collectChips;
    public AudioSource? cardFlip;
    public AudioSource? cardDealt;
    public AudioSource? timerFx;
    public AudioMixer? audioMixer;

    /// <summary>
    /// Read at each Vibrate call, so a change takes effect at once; false until set.
    /// </summary>
    public bool Vibrations { get; set; }

    public float _silentValue = SilentDecibels;
    /// <summary>
    /// Level written when sound is turned on; it stays 0 unless other code sets it.
    /// </summary>
    public float _normalValue;

    /// <summary>
    /// True between a completed Bind and the next Unbind; both methods check it so that handlers
    /// are added and removed once.
    /// </summary>
    public virtual bool IsBinded { get; protected set; }

    /// <summary>
    /// Adds the manager on its own element under <paramref name="parent"/> with one source per sound, each fed a
    /// generated clip, all routed to the host's mixer (effects group when it has one).
    /// </summary>
    public static SoundManager Create(Element? parent = null)
    {
        var root = new Element("SoundManager", parent);
        var manager = root.AddComponent<SoundManager>();
        // The mixer is found through the new element's host, so the element has to be created
        // first.
        var mixer = AudioSystem.For(root.Host).Mixer;
        manager.audioMixer = mixer;
        var group = mixer.FindGroup("SFX") ?? mixer.Master;
        // Puts each source on a child element named after its sound. The name is also the
        // SoundClips key, so one without a clip makes Create throw KeyNotFoundException.
        AudioSource Source(string name)
        {
            var source = new Element(name, root).AddComponent<AudioSource>();
            source.Clip = SoundClips.Get(name);
            source.OutputAudioMixerGroup = group;
            return source;
        }

        manager.buttonOpen = Source("buttonOpen");
        manager.buttonClose = Source("buttonClose");
        manager.newHand = Source("newHand");
        manager.fold = Source("fold");
        manager.nextPlayerTurn = Source("nextPlayerTurn");
        manager.toggleButtonOpen = Source("toggleButtonOpen");
        manager.toggleButtonClose = Source("toggleButtonClose");
        manager.chipsOnTable = Source("chipsOnTable");
        manager.cheers = Source("cheers");
        manager.buttonRaise = Source("buttonRaise");
        manager.check = Source("check");
        manager.collectChips = Source("collectChips");
        manager.cardFlip = Source("cardFlip");
        manager.cardDealt = Source("cardDealt");
        manager.timerFx = Source("timerFx");
        return manager;
    }

    public virtual void Bind()
    {
        // A second subscription would make each event call its handler twice, so binding again
        // does nothing.
        if (IsBinded)
        {
            return;
        }

        EventManager.OnPlayButtonOpenSoundFx += OnPlayButtonOpen;
        EventManager.OnPlayButtonCloseSoundFx += OnPlayButtonClose;
        EventManager.OnPlayNewHandSoundFx += OnPlayNewHand;
        EventManager.OnPlayFoldSoundFx += OnPlayFold;
        EventManager.OnPlayNextPlayerTurnSoundFx += OnPlayNextPlayerTurn;
        EventManager.OnPlayToggleButtonOpenSoundFX += OnPlayToggleButtonOpen;
        EventManager.OnPlayToggleButtonCloseSoundFX += OnPlayToggleButtonClose;
        EventManager.OnPlayChipsOnTableInSoundFX += OnPlayChipsOnTable;
        EventManager.OnPlayCheersSoundFX += OnPlayCheers;
        EventManager.OnPlayButtonRaiseSoundFx += OnPlayButtonRaise;
        EventManager.OnPlayCheckSoundFx += OnPlayCheck;
        EventManager.OnPlayButtonCollectChipsSoundFx += OnPlayCollectChips;
        EventManager.OnPlayCardFlipSoundFx += OnPlayCardFlip;
        EventManager.OnPlayCardDealtSoundFx += OnPlayCardDealt;
        EventManager.OnPlayTurnTimerRunoutSoundFx += OnPlayTurnTimerRunout;
        EventManager.OnStopTurnTimerRunoutSoundFx += OnStopTurnTimerRunout;
        IsBinded = true;
    }

    public virtual void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        // This list has to mirror the one in Bind: a handler added there but not removed here
        // would still run after unbinding, and twice per event after the next Bind.
        EventManager.OnPlayButtonOpenSoundFx -= OnPlayButtonOpen;
        EventManager.OnPlayButtonCloseSoundFx -= OnPlayButtonClose;
        EventManager.OnPlayNewHandSoundFx -= OnPlayNewHand;
        EventManager.OnPlayFoldSoundFx -= OnPlayFold;
        EventManager.OnPlayNextPlayerTurnSoundFx -= OnPlayNextPlayerTurn;
        EventManager.OnPlayToggleButtonOpenSoundFX -= OnPlayToggleButtonOpen;
        EventManager.OnPlayToggleButtonCloseSoundFX -= OnPlayToggleButtonClose;
        EventManager.OnPlayChipsOnTableInSoundFX -= OnPlayChipsOnTable;
        EventManager.OnPlayCheersSoundFX -= OnPlayCheers;
        EventManager.OnPlayButtonRaiseSoundFx -= OnPlayButtonRaise;
        EventManager.OnPlayCheckSoundFx -= OnPlayCheck;
        EventManager.OnPlayButtonCollectChipsSoundFx -= OnPlayCollectChips;
        EventManager.OnPlayCardFlipSoundFx -= OnPlayCardFlip;
        EventManager.OnPlayCardDealtSoundFx -= OnPlayCardDealt;
        EventManager.OnPlayTurnTimerRunoutSoundFx -= OnPlayTurnTimerRunout;
        EventManager.OnStopTurnTimerRunoutSoundFx -= OnStopTurnTimerRunout;
        IsBinded = false;
    }

    /// <summary>
    /// Restores the volume by writing _normalValue. Without a mixer it does nothing, and the result
    /// of SetFloat is not checked, unlike in TurnOffAudioMixer.
    /// </summary>
    public void TurnOnAudioMixer()
    {
        audioMixer?.SetFloat(_masterVolume, _normalValue);
    }

    /// <summary>Master volume to silence; a missing mixer or parameter is an error for the caller.</summary>
    public void TurnOffAudioMixer()
    {
        var mixer = audioMixer ?? throw new InvalidOperationException("The sound manager has no audio mixer.");
        // SetFloat returning false is taken to mean that the parameter is missing, so a failed
        // mute reaches the caller instead of passing unnoticed.
        if (!mixer.SetFloat(_masterVolume, _silentValue))
        {
            throw new InvalidOperationException("The audio mixer has no parameter " + _masterVolume + ".");
        }
    }

    /// <summary>
    /// Does nothing while Vibrations is false. No sound handler here calls it, so the caller
    /// decides when a vibration is due.
    /// </summary>
    public void Vibrate()
    {
        if (Vibrations)
        {
            Vibration.Vibrate();
        }
    }

    /// <summary>
    /// The events are static and outlive this component; without unbinding they would keep the
    /// destroyed manager reachable and go on calling its handlers.
    /// </summary>
    protected override void OnDestroy()
    {
        Unbind();
    }

    /// <summary>
    /// A source that is not wired is skipped silently.
    /// </summary>
    private static void Play(AudioSource? source) => source?.Play();

    /// <summary>
    /// The id and extra arguments are required by the event's signature but not used: whichever
    /// button raises it, the sound is the same.
    /// </summary>
    private void OnPlayButtonOpen(string id, string extra) => Play(buttonOpen);

    private void OnPlayButtonClose(string id, string extra) => Play(buttonClose);

    private void OnPlayNewHand() => Play(newHand);

    private void OnPlayFold() => Play(fold);

    private void OnPlayNextPlayerTurn() => Play(nextPlayerTurn);

    private void OnPlayToggleButtonOpen() => Play(toggleButtonOpen);

    private void OnPlayToggleButtonClose() => Play(toggleButtonClose);

    private void OnPlayChipsOnTable() => Play(chipsOnTable);

    private void OnPlayCheers() => Play(cheers);

    private void OnPlayButtonRaise() => Play(buttonRaise);

    private void OnPlayCheck() => Play(check);

    private void OnPlayCollectChips() => Play(collectChips);

    private void OnPlayCardFlip() => Play(cardFlip);

    private void OnPlayCardDealt() => Play(cardDealt);

    // The local seat raises this on every clock update of its last seconds: start once, never restart.
    private void OnPlayTurnTimerRunout()
    {
        // Unlike Play, a missing source is an error here.
        var source = timerFx ?? throw new InvalidOperationException("The run-out sound source is not wired.");
        // With updates arriving while the clip plays, the first starts it and the following ones
        // fall through; once it has ended or been stopped, the next update starts it again.
        if (!source.IsPlaying)
        {
            source.Play();
        }
    }

    /// <summary>
    /// Cuts the run-out sound short, for which the other sounds have no counterpart; without a
    /// source it does nothing.
    /// </summary>
    private void OnStopTurnTimerRunout() => timerFx?.Stop();
}
