namespace StandInServer.Tables;

public enum DecisionKind
{
    Fold,
    Check,
    Call,
    Raise,
    AllIn,
}

/// <summary>A seat's decision; <see cref="Amount"/> is the round bet a raise goes to.</summary>
public readonly record struct Decision(DecisionKind Kind, long Amount = 0)
{
    public static Decision Fold => new(DecisionKind.Fold);
    public static Decision Check => new(DecisionKind.Check);
    public static Decision Call => new(DecisionKind.Call);
    public static Decision AllIn => new(DecisionKind.AllIn);
    public static Decision RaiseTo(long amount) => new(DecisionKind.Raise, amount);

    /// <summary>The decision a decision message stands for (opcodes 2 to 6), or null when the opcode is not one.</summary>
    public static DecisionKind? KindOf(long opCode) => opCode switch
    {
        (long)Api.OpCode.Fold => DecisionKind.Fold,
        (long)Api.OpCode.Checked => DecisionKind.Check,
        (long)Api.OpCode.Called => DecisionKind.Call,
        (long)Api.OpCode.Raised => DecisionKind.Raise,
        (long)Api.OpCode.Allin => DecisionKind.AllIn,
        _ => null,
    };
}
