using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Interfaces;
using TexasHoldem.UI.Anim;

namespace TexasHoldem.UI;

/// <summary>
/// The pot in the middle of the table: its pile and label, its animations, the sweep of the round's bets into it,
/// and the flop cards it holds between its entrance and their reveal. The amount is always the table
/// controller's <see cref="ITableGameState.TablePot"/>.
/// </summary>
public class TablePotUI : IInitializable, IBindable
{
    public Element? tableChipIcon;
    public Label? tablePotText;
    public GameScreen? GameScreen;
    public bool IsTablePotVisible;
    public List<Sprite?> _communityCards = new();
    public List<string> _communtyCardsSuits = new();

    public bool IsBinded => false;

    public bool IsInitialized => false;

    public void Initialize()
    {
    }

    public void Bind()
    {
    }

    public void Unbind()
    {
    }

    // None once the table is torn down (the program quitting mid-showdown): what is still running then draws nothing.
    private static AnimationManager? Anim =>
        AnimationManager.Current;

    /// <summary>
    /// Keeps the flop and lays it face down; enters the pot when it is hidden. A pot already shown (a table joined
    /// with chips in the pot) keeps its place: the new flop is still kept and laid, only the entrance is skipped.
    /// </summary>
    public async Task ShowTablePot(List<Sprite?> cards, List<string> codes)
    {
        _communityCards = new List<Sprite?>(cards);
        _communtyCardsSuits = new List<string>(codes);
        GameScreen?.UpdateCommunityCards(_communityCards, _communtyCardsSuits, false);
        if (IsTablePotVisible)
        {
            return;
        }

        IsTablePotVisible = true;
        await (Anim?.UpdateTable(TablePotAnimState.Enter, null) ?? Task.CompletedTask);
    }

    public void ShowCommunityCards()
    {
        GameScreen?.UpdateCommunityCards(_communityCards, _communtyCardsSuits, true);
    }

    /// <summary>Sweeps every bet on the table into the pot.</summary>
    public Task PlayChipsCollectedAnimationForHandPlayers() => PlayChipsCollectedAnimationForHandPlayers(int.MaxValue);

    /// <summary>
    /// Sweeps the bets of the betting rounds up to <paramref name="throughRound"/> into the pot. The street's reveal
    /// is not awaited by the table, so a seat may already have acted in the new round: its bet stays where it is.
    /// </summary>
    public async Task PlayChipsCollectedAnimationForHandPlayers(int throughRound)
    {
        var seats = GameScreen?.playersUI;
        if (seats != null)
        {
            var moves = new List<Task>(seats.Count);
            foreach (var seat in seats)
            {
                if (seat.BetRound <= throughRound)
                {
                    moves.Add(seat.PlayChipsCollectedAnimation(null));
                }
            }

            await Task.WhenAll(moves);
        }

        TableGameState.Current.ResetRoundBets(throughRound);
        FlipChip().Forget();
    }

    public async Task HideStakesForHandPlayers()
    {
        var seats = GameScreen?.playersUI;
        if (seats == null)
        {
            return;
        }

        var hides = new Task[seats.Count];
        for (var i = 0; i < seats.Count; i++)
        {
            hides[i] = seats[i].HideStake(null);
        }

        await Task.WhenAll(hides);
    }

    public void UpdateTablePotText()
    {
        if (!IsTablePotVisible)
        {
            ShowTablePotInstant();
            return;
        }

        WritePot();
    }

    public void ShowTablePotInstant()
    {
        IsTablePotVisible = true;
        WritePot();
        Anim?.UpdateTable(TablePotAnimState.Idle, null).Forget();
    }

    public async Task HideTablePot()
    {
        if (!IsTablePotVisible)
        {
            return;
        }

        IsTablePotVisible = false;
        await (Anim?.UpdateTable(TablePotAnimState.Exit, null) ?? Task.CompletedTask);
    }

    public void HideTablePotInstant()
    {
        IsTablePotVisible = false;
        Anim?.UpdateTable(TablePotAnimState.Sleep, null).Forget();
    }

    public Task FlipChip() => Anim?.UpdateTable(TablePotAnimState.Flip, null) ?? Task.CompletedTask;

    private void WritePot()
    {
        if (tablePotText != null)
        {
            tablePotText.Text = Constants.FormatMoneyAmountWithoutCultureInfo(TableGameState.Current.TablePot);
        }
    }
}
