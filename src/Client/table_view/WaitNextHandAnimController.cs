using Engine.Animation;

namespace TexasHoldem.UI.Anim;

/// <summary>The wait-for-next-hand overlay: enter, dots and glow start each time it is shown.</summary>
public class WaitNextHandAnimController : AnimController
{
    public const int BaseLayer = 0;
    public const int GlowLayer = 1;
    public const int DotsLayer = 2;

    public AnimationClip? _enter;
    public AnimationClip? _dots;
    public AnimationClip? _glow;

    protected override void OnEnable()
    {
        if (Controller == null)
        {
            return;
        }

        // Each showing starts the clips from their beginning.
        if (_enter != null)
        {
            State = Controller.Play(_enter, BaseLayer);
            State.Time = 0;
        }

        if (_dots != null)
        {
            Controller.Play(_dots, DotsLayer).Time = 0;
        }

        if (_glow != null)
        {
            Controller.Play(_glow, GlowLayer).Time = 0;
        }
    }
}
