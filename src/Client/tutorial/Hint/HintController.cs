using TexasHoldem.Interfaces;
using Engine;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>Shows contextual hints one at a time; bound while hints are switched on.</summary>
public partial class HintController : Component, IBindable
{
    public bool IsBinded { get; private set; }

    public virtual void Bind() => IsBinded = true;

    public virtual void Unbind() => IsBinded = false;
}
