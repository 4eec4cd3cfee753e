using Engine.Animation;
using TexasHoldem.Data;

namespace TexasHoldem.UI;

/// <summary>On an opponent's pocket-card animator: the cards turn face down whenever the idle state is entered or left.</summary>
public class PocketCards_IdleBehaviour : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => FaceDown(animator);

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => FaceDown(animator);

    private static void FaceDown(Animator animator)
    {
        animator.ResetTrigger(Constants.TRIGGER_IDLE);
        var events = animator.GetComponent<OpponentPocketCardsAnimationEvents>();
        events?.SetPocketCardABack();
        events?.SetPocketCardBBack();
    }
}
