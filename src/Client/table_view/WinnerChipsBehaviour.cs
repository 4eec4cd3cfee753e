using Engine.Animation;

namespace TexasHoldem.UI;

/// <summary>When the win clip's state is left, the winner's stake chip comes in.</summary>
public class WinnerChipsBehaviour : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        var seat = animator.Element.Parent?.Parent?.GetComponent<PlayerUI>();
        seat?.PlayStakeChipAnimation();
    }
}
