using TexasHoldem.Utils;

namespace TexasHoldem.GameModes;

// Who sits where, as the table's messages tell it. A seat message that cannot be true (a negative or absurd stack,
// a taken seat, one player in two seats) is refused with one log line and the table stays as it was.
public abstract partial class BaseGameMode
{
    /// <summary>
    /// The largest stack a seat may show: far more chips than any table deals in. Past it an amount is a corrupt
    /// value, not a stack.
    /// </summary>
    public const long MaxStack = 1_000_000_000_000_000;

    private readonly Dictionary<uint, string> _seated = new();

    public static bool IsPossibleStack(long amount) => amount >= 0 && amount <= MaxStack;

    /// <summary>The seats the table's messages have filled, by server seat.</summary>
    public IReadOnlyDictionary<uint, string> SeatedPlayers => _seated;

    /// <summary>A snapshot says who sits where; it replaces whatever the messages before it said.</summary>
    public void SeatsFromSnapshot(Api.Table table)
    {
        _seated.Clear();
        foreach (var player in table.Players)
        {
            _seated[player.Position] = player.UserId;
        }
    }

    /// <summary>The players of a sat message the table can take, recorded as seated.</summary>
    public Api.Players AcceptSat(Api.Players players)
    {
        // My own seating opens my seat picture (at a Rapid table a new table's): its seats are what it says.
        // Plain loops: a sat message comes with every table change.
        var seatsMe = false;
        foreach (var p in players.Players_)
        {
            if (p.UserId == MyUserId)
            {
                seatsMe = true;
                break;
            }
        }

        var accepted = new Api.Players();
        foreach (var player in players.Players_)
        {
            var refusal = !IsPossibleStack(player.TableStack) ? "a stack of " + Invariant(player.TableStack)
                : seatsMe ? null
                : HasPosition(accepted, player.Position) ? "the message seats two players there"
                : _seated.TryGetValue(player.Position, out var there) && there != player.UserId ? "the seat is taken by " + there
                : !string.IsNullOrEmpty(player.UserId) && SeatElsewhere(player.UserId, player.Position) is { } elsewhere ? "the player already sits at seat " + Invariant((long)elsewhere)
                : null;
            if (refusal != null)
            {
                PlatformLog.Error("Sat message for " + player.UserId + " at seat " + Invariant((long)player.Position) + " refused: " + refusal);
                continue;
            }

            while (SeatElsewhere(player.UserId, player.Position) is { } other)
            {
                _seated.Remove(other);
            }

            _seated[player.Position] = player.UserId;
            accepted.Players_.Add(player);
        }

        return accepted;
    }

    private static bool HasPosition(Api.Players players, uint position)
    {
        foreach (var p in players.Players_)
        {
            if (p.Position == position)
            {
                return true;
            }
        }

        return false;
    }

    // The first seat, in the seats' order, that holds this player other than the given one.
    private uint? SeatElsewhere(string userId, uint position)
    {
        foreach (var (seat, user) in _seated)
        {
            if (user == userId && seat != position)
            {
                return seat;
            }
        }

        return null;
    }

    /// <summary>Stood up or busted out: the seats are free again.</summary>
    public void FreeSeats(Api.Players players)
    {
        foreach (var player in players.Players_)
        {
            _seated.Remove(player.Position);
        }
    }

    /// <summary>The players of a rebought message whose new stack can be true.</summary>
    public Api.Players AcceptRebought(Api.Players players)
    {
        var accepted = new Api.Players();
        foreach (var player in players.Players_)
        {
            if (IsPossibleStack(player.TableStack))
            {
                accepted.Players_.Add(player);
                continue;
            }

            PlatformLog.Error("Rebought message for " + player.UserId + " at seat " + Invariant((long)player.Position) + " refused: a stack of " + Invariant(player.TableStack));
        }

        return accepted;
    }

    /// <summary>An action whose stack cannot be true is refused whole: what it says of the hand cannot be trusted.</summary>
    protected static bool IsPossibleAction(Api.Action action, string kind)
    {
        if (IsPossibleStack(action.TableStack) && action.RoundBet >= 0 && action.MaxRoundBet >= 0)
        {
            return true;
        }

        PlatformLog.Error(kind + " of seat " + Invariant((long)action.Position) + " refused: a stack of " + Invariant(action.TableStack)
            + ", a round bet of " + Invariant(action.RoundBet));
        return false;
    }
}
