using TexasHoldem.Utils;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>The table's hints: created fresh at every bind, dropped at unbind.</summary>
public sealed class InGameHints : IBindable
{
    public Dictionary<InGameHintType, BaseInGameHint> Hints { get; private set; } = new();

    public bool IsBinded { get; private set; }

    public void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        Add(InGameHintType.HandStrength, new HandStrengthInGameHint());
        Add(InGameHintType.HandFreq, new HandFreqInGameHint());
        Add(InGameHintType.RapidFold, new RapidFoldInGameHint());
        IsBinded = true;
    }

    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        foreach (var hint in Hints.Values)
        {
            hint.Unbind();
        }

        Hints = new Dictionary<InGameHintType, BaseInGameHint>();
        IsBinded = false;
    }

    public BaseInGameHint? GetHint(InGameHintType type)
    {
        if (Hints.TryGetValue(type, out var hint))
        {
            return hint;
        }

        Debugger.LogWarning("InGame hints don't have this type: " + type, DebugType.FTUE);
        return null;
    }

    private void Add(InGameHintType type, BaseInGameHint hint)
    {
        hint.Bind();
        Hints[type] = hint;
    }
}
