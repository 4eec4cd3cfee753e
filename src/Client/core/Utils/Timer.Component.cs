using Engine;

namespace TexasHoldem.Utils;

/// <summary>The timer's frame hook: one step of scaled game time per frame.</summary>
public partial class Timer : Component
{
    protected override void Update()
    {
        TimerTick(Host.Time.DeltaTime);
    }
}
