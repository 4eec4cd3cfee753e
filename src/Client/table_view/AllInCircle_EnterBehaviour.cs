using Engine.Animation;

namespace TexasHoldem.UI;

/// <summary>The all-in circle goes back to sleep when no game runs.</summary>
public class AllInCircle_EnterBehaviour : StateMachineBehaviour
{
    public override void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (!TableGameState.Current.GameStarted)
        {
            animator.SetTrigger(PlayerUI._triggerSleep);
        }
    }
}
