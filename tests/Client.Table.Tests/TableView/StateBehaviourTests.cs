/*
 * Runs animator states on a table rig and checks what entering, updating or leaving them does to
 * the seat views. Each test builds its own TableRig, makes changes on the engine's main thread
 * through OnMain and lets states progress with Advance, so an effect is looked for only after time
 * has been stepped. Two tests use the animators a seat already has; the last builds a small
 * controller of its own and attaches the behaviour under test to it.
 */
using Engine;
using Engine.Animation;
using TexasHoldem.UI;
using TexasHoldem.UI.Anim;

namespace Client.Tests.TableView;

public sealed class StateBehaviourTests
{
    [Fact]
    public void The_all_in_circle_goes_to_sleep_on_its_first_update_when_no_game_runs()
    {
        using var rig = new TableRig();
        var seat = rig.Seats[2];
        var fired = new List<string>();
        // Only values above zero are kept, so a parameter set back to 0 can't become the last
        // entry that fired[^1] reads.
        seat.vfxAllInCircle!.ParameterSet += (name, value) => { if (value > 0) fired.Add(name); };
        rig.Game.GameStarted = true;
        rig.OnMain(seat.VFXStartCircleAnimation);
        rig.Advance(0.1);
        Assert.Equal(["Enter"], fired);
        rig.Game.GameStarted = false;
        rig.Advance(0.05);
        Assert.Equal("Sleep", fired[^1]);
        Assert.Equal("Sleep", seat.vfxAllInCircle.CurrentState);
    }

    [Fact]
    public void Entering_and_leaving_the_opponent_cards_idle_state_turns_both_cards_face_down()
    {
        using var rig = new TableRig();
        var seat = rig.Seats[5];
        seat.pocketCard1!.CardFront = Card.Face("Ah");
        seat.pocketCard2!.CardFront = Card.Face("Kh");
        var events = seat.pocketCardsAnimator!.GetComponent<OpponentPocketCardsAnimationEvents>()!;
        events.SetPocketCardAFront();
        events.SetPocketCardBFront();
        rig.OnMain(() => seat.EnablePocketCardsAnimator(true));
        rig.Advance(0.05);
        Assert.Same(seat.pocketCard1.CardBack, seat.pocketCard1._cardImage!.Sprite);
        Assert.Same(seat.pocketCard2.CardBack, seat.pocketCard2._cardImage!.Sprite);
        // Card A goes face up again here; otherwise the last check would pass on the back left by
        // entering the idle state, whatever leaving it does.
        events.SetPocketCardAFront();
        rig.OnMain(() => seat.pocketCardsAnimator.SetTrigger(PlayerUI._triggerShowdown));
        rig.Advance(0.05);
        Assert.Same(seat.pocketCard1.CardBack, seat.pocketCard1._cardImage.Sprite);
    }

    [Fact]
    public void Leaving_the_win_state_brings_the_stake_chip_to_the_seat_two_levels_up()
    {
        using var rig = new TableRig();
        var seat = rig.Seats[6];
        // Seat, holder, animator: this nesting puts the seat two levels above the element that
        // carries the behaviour.
        var holder = new Element("WinChipsHolder", seat.Element);
        var animated = new Element("WinChipsAnimator", holder);
        var controller = new AnimatorController("WinChips");
        controller.AddTrigger("Win");
        var sleep = controller.AddState("Sleep");
        var win = controller.AddState("Win", new AnimationClip("win") { Length = 0.2f });
        win.AddBehaviour<WinnerChipsBehaviour>();
        controller.AddAnyStateTransition(win).WhenTrigger("Win");
        win.AddTransition(sleep).WithExitTime(1f);
        var animator = animated.AddComponent<Animator>();
        animator.Controller = controller;
        rig.Advance(0.05);
        rig.OnMain(() => animator.SetTrigger("Win"));
        // The win clip lasts 0.2 s and exits at its full length, so 0.1 s is still inside the
        // state, while the further 0.3 s ends well past it.
        rig.Advance(0.1);
        Assert.NotEqual("stake_chip_enter", rig.Anim._players[6].StakeController!.StakeChipController!.State?.Name);
        rig.Advance(0.3);
        Assert.Equal("stake_chip_enter", rig.Anim._players[6].StakeController!.StakeChipController!.State!.Name);
    }
}
