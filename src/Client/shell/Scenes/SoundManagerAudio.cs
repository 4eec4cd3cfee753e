using TexasHoldem.Managers;

namespace TexasHoldem.Scenes;

/// <summary>The lobby's sound manager as the loading sequence switches it.</summary>
public sealed class SoundManagerAudio(SoundManager manager) : ISceneAudio
{
    public void TurnOffAudioMixer() => manager.TurnOffAudioMixer();

    public void TurnOnAudioMixer() => manager.TurnOnAudioMixer();

    public bool Vibrations
    {
        get => manager.Vibrations;
        set => manager.Vibrations = value;
    }
}
