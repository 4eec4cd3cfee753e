namespace TexasHoldem.Managers;

/// <summary>The audio switch of the lobby scene's sound manager, as the loading sequence uses it.</summary>
public interface ISceneAudio
{
    /// <summary>Mutes the master volume.</summary>
    void TurnOffAudioMixer();

    /// <summary>Restores the master volume.</summary>
    void TurnOnAudioMixer();

    /// <summary>Whether the device vibrates on the events that ask for it.</summary>
    bool Vibrations { get; set; }
}

/// <summary>The rotating tips of the loading overlay, as the overlay drives them.</summary>
public interface ILoadingTips
{
    void Bind();

    void Unbind();

    /// <summary>A random tip (never the last one), remembered as the starter tip.</summary>
    string GetRandomStarterTip();

    /// <summary>Restarts the rotation with a new tip at once.</summary>
    void SkipTip();
}

/// <summary>A screen that shows one shop offer (the full-screen promotional pop-up).</summary>
public interface IOfferPopUp
{
    void SetPopUpData(Metagame.Offer offer);
}
