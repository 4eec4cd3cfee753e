using TexasHoldem.Data;

namespace TexasHoldem.Managers;

/// <summary>Records when the last showdown started and ended (Unix milliseconds, 0 until set).</summary>
public class DebugManager : Singleton<DebugManager>
{
    public long ShowdownStartTime { get; private set; }

    public long ShowdownEndTime { get; private set; }

    public void UpdateShowdownStartTime()
    {
        ShowdownStartTime = Constants.GetTimeInMiliseconds();
    }

    public void UpdateShowdownEndTime()
    {
        ShowdownEndTime = Constants.GetTimeInMiliseconds();
    }
}
