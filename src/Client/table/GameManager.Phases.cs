using Core;
using Engine;
using TexasHoldem.GameModes;
using TexasHoldem.UI;
using TexasHoldem.Utils;

namespace TexasHoldem.Managers;

// The board reveals of a new betting round and the start of the showdown.
public partial class GameManager
{
    public const int PhaseDelayMilliseconds = 500;

    /// <summary>
    /// Reveals the betting round an action opened (flop, turn, river) 500 ms after it, or, for an action that
    /// completes the hand, closes the showdown gate at once and starts the showdown. Callers do not await it.
    /// </summary>
    public async Task PhaseChanged(Api.Action action)
    {
        try
        {
            var progression = action.Progression;
            if (progression == null)
            {
                return;
            }

            // The reveal is not awaited: actions of the new round can come before its sweep, which takes only the
            // bets of the rounds before.
            var swept = BettingRound;
            if (progression.Phase is Api.HandPhase.Flop or Api.HandPhase.Turn or Api.HandPhase.River)
            {
                BettingRound++;
            }

            // A reveal belongs to its hand: once another hand, table snapshot or table has come, it does nothing.
            var life = HandGeneration;
            bool Stale() => life != HandGeneration;
            if (progression.Phase != Api.HandPhase.Complete)
            {
                await FrameTask.Delay(PhaseDelayMilliseconds);
                if (Stale())
                {
                    return;
                }
            }

            TablePot = GetTotalFromAllPots(progression.Pots);
            CurrentHandPhase = progression.Phase;
            var pot = GameScreen?.tablePotUI;
            switch (progression.Phase)
            {
                case Api.HandPhase.Flop:
                {
                    MyLastBet = 0;
                    NextRevealCommunityCardPosition = progression.Cards.Count;
                    var faces = new List<Engine.Graphics.Sprite?>();
                    var codes = new List<string>();
                    foreach (var code in progression.Cards)
                    {
                        faces.Add(Card.Face(code));
                        codes.Add(code);
                        CommunityCards.Add(code);
                    }

                    if (pot != null)
                    {
                        await pot.ShowTablePot(faces, codes);
                        await pot.PlayChipsCollectedAnimationForHandPlayers(swept);
                        if (Stale())
                        {
                            return;
                        }

                        pot.UpdateTablePotText();
                        pot.ShowCommunityCards();
                    }

                    break;
                }

                case Api.HandPhase.Turn:
                case Api.HandPhase.River:
                {
                    if (progression.Phase == Api.HandPhase.Turn)
                    {
                        MyLastBet = 0;
                    }

                    if (progression.Cards.Count > 0)
                    {
                        var code = progression.Cards[0];
                        GameScreen?.UpdateCommunityCardOnPosition(Card.Face(code), NextRevealCommunityCardPosition, code, true).Forget();
                        NextRevealCommunityCardPosition += 1;
                        CommunityCards.Add(code);
                    }

                    if (pot != null)
                    {
                        await pot.PlayChipsCollectedAnimationForHandPlayers(swept);
                        if (Stale())
                        {
                            return;
                        }

                        pot.UpdateTablePotText();
                    }

                    break;
                }

                case Api.HandPhase.Complete:
                {
                    ShowdownQueue.Clear();
                    OnShowdown = true;

                    // The showdown has its token from the moment the gate closes, so a new hand that comes during
                    // this wait cancels it.
                    var showdown = ActiveGameMode?.OpenShowdown();
                    bool Cancelled() => Stale() || showdown is { IsCancellationRequested: true };
                    DebugManager.Instance?.UpdateShowdownStartTime();
                    await FrameTask.Delay(PhaseDelayMilliseconds);
                    if (Cancelled())
                    {
                        EndCancelledHand(action, Stale());
                        return;
                    }

                    MyLastBet = 0;
                    foreach (var code in progression.Cards)
                    {
                        GameScreen?.UpdateCommunityCardOnPosition(Card.Face(code), NextRevealCommunityCardPosition, code, false).Forget();
                        NextRevealCommunityCardPosition += 1;
                        CommunityCards.Add(code);
                    }

                    if (pot != null)
                    {
                        await pot.PlayChipsCollectedAnimationForHandPlayers(swept);
                        if (Cancelled())
                        {
                            EndCancelledHand(action, Stale());
                            return;
                        }

                        pot.HideStakesForHandPlayers().Forget();
                        pot.UpdateTablePotText();
                    }

                    GameScreen?.HandCompleted(action);
                    ActiveGameMode?.HandCompleted(action);
                    break;
                }
            }
        }
        catch (OperationCanceledException)
        {
            // The host cancels its frame waits when it shuts down: no fault of the phase.
        }
        catch (Exception e)
        {
            PlatformLog.Error("Phase change failed: " + e);
        }
    }

    public int BettingRound { get; private set; }

    /// <summary>
    /// After the chips of the rounds up to <paramref name="throughRound"/> flew to the pot: those seats in the hand
    /// wait again with no round bet; one that already acted in a later round keeps its bet and its turn.
    /// </summary>
    public void ResetRoundBets(int throughRound)
    {
        if (GameScreen == null)
        {
            return;
        }

        foreach (var player in GameScreen.playersUI)
        {
            if (player != null && player.HandState == PlayerHandState.ActiveInHand && player.BetRound <= throughRound)
            {
                player.Turn = Api.HandPlayerTurn.Waiting;
                player.UpdateRoundBetAmount(0);
            }
        }
    }

    // A showdown cancelled before it began (a pause): the hand is still over, so its buttons, pre-selections and
    // clocks go. A new hand or table owns the bar and is left alone.
    private void EndCancelledHand(Api.Action action, bool stale)
    {
        if (!stale)
        {
            GameScreen?.HandCompleted(action);
        }
    }
}
