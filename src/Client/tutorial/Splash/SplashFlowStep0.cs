/*
 * Greets the player through the croupier's guide pop-up and then accepts touches, so that a tap
 * moves on. The text depends on whether the player arrived through an invitation link.
 */
using System.Numerics;
using Core;

namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>The welcome; a tap continues.</summary>
public class SplashFlowStep0 : BaseFtueStep
{
    public const string TXT_WELCOME = "Welcome to Rapid Poker! \nA new and exciting take on classic Texas Holdem!";
    public const string TXT_WELCOME_INVITED = "Welcome to Rapid Poker! A new and exciting take on classic Texas Holdem!\nLet’s walk you through the game before we take you to your club?";

    public static readonly Vector2 GuidePosition = new(-75, 0);

    public override void EnableStep()
    {
        base.EnableStep();
        EventManager.MaskBgSetActive(true);
        // Comparing with true turns a missing coordinator or service into false, so the plain
        // welcome is shown when the invitation state is not available.
        var invited = GameCoordinator.Instance?.firebaseService?.hasBeenInvitedWDynamicLink == true;
        EventManager.ShowPokerGuide(new PokerGuideSettings
        {
            characterType = CharacterType.Croupier,
            popupSize = PopupSize.Long,
            Pos = GuidePosition,
            ShowTapText = true,
            text = invited ? TXT_WELCOME_INVITED : TXT_WELCOME,
        });
        // Enabled last, once the guide has been requested.
        TouchInputEnabled = true;
    }

    public override void OnStepCompleted() => base.OnStepCompleted();
}
