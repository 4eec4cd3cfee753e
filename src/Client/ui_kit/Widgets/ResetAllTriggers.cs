using Engine.Animation;

namespace TexasHoldem.UI.Widgets;

/// <summary>An animator state behaviour that clears every pending trigger when its state is entered.</summary>
public class ResetAllTriggers : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        foreach (var parameter in animator.Parameters)
        {
            if (parameter.Type == AnimatorParameterType.Trigger)
            {
                animator.ResetTrigger(parameter.Name);
            }
        }
    }
}
