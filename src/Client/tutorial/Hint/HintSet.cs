using TexasHoldem.Utils;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>A set of hints by type: created fresh at every bind (so each reads its kept status again), dropped at unbind.</summary>
public abstract class HintSet<TType, THint> : IBindable
    where TType : struct, Enum
    where THint : BaseHint
{
    public Dictionary<TType, THint> Hints { get; private set; } = new();

    public bool IsBinded { get; private set; }

    /// <summary>Names the set in the warning for a type it does not hold.</summary>
    protected abstract string Name { get; }

    /// <summary>Adds every hint of the set through <see cref="Add"/>.</summary>
    protected abstract void AddHints();

    public void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        AddHints();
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

        Hints = new Dictionary<TType, THint>();
        IsBinded = false;
    }

    public THint? GetHint(TType type)
    {
        if (Hints.TryGetValue(type, out var hint))
        {
            return hint;
        }

        Debugger.LogWarning(Name + " hints don't have this type: " + type, DebugType.FTUE);
        return null;
    }

    protected virtual void Add(TType type, THint hint)
    {
        hint.Bind();
        Hints[type] = hint;
    }
}
