/*
 * Checks the sequence that makes home-screen icons hop in turn, and the hop of a single icon.
 * Icons are added to a HomeScreenAnimationSequence, which keeps its place in CurrentAnimator;
 * JumpStep moves to the next icon able to hop, and returns false and goes back to 0 when none is
 * left. One test calls JumpStep directly, one lets the engine's clock drive it, and the last
 * leaves the sequence out and measures a jump on its own.
 */
namespace Trivo.Tests.MainMenu;

using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui.MainMenu;
using Trivo.Tests.Support;

/// <summary>The home-screen icons hop one after another in their order, skipping icons that are hidden or busy.</summary>
public class HomeScreenAnimationSequenceTests
{
    [Fact]
    public void Icons_keep_their_order_and_a_cycle_hops_each_able_icon_once_then_starts_over()
    {
        using var host = new TestEngine();
        var canvas = new Node("Canvas").AddBehaviour(new Canvas());
        var sequence = new Node("Jumps").AddBehaviour<HomeScreenAnimationSequence>();
        // The holder is the icon whose visibility and name count, while the art inside it carries
        // the jump, so hopping does not move the holder.
        HomeScreenAnimator Icon(string name, int order)
        {
            var holder = canvas.Add(new UiElement { Name = name });
            var art = holder.Add(new UiElement { Name = name + "Art" });
            var icon = new HomeScreenAnimator(holder, HomeScreenAnimator.JumpRig(art), order);
            sequence.AddIcon(icon);
            return icon;
        }
        var c = Icon("c", 3);
        var a = Icon("a", 1);
        var free = Icon("free", 0);
        var b = Icon("b", 2);
        // The list is not a plain sort by number: a goes ahead of c, which was added first, while
        // free with 0 and b with 2 follow in the order they were added.
        Assert.Equal(["a", "c", "free", "b"], sequence.Animators.Select(x => x.Icon.Name).ToArray());

        b.Icon.Visible = false;
        free.AnimatorEnabled = true;
        // An icon showing an animation other than its default counts as busy.
        free.IconAnimator = () => "Busy";
        Assert.True(sequence.JumpStep());
        Assert.True(a.IconSpine!.IsPlaying);
        Assert.True(sequence.JumpStep());
        Assert.True(c.IconSpine!.IsPlaying);
        Assert.Equal(2, sequence.CurrentAnimator);
        // From position 2 the step passes over the busy free and the hidden b, reaches the end and
        // reports that the cycle is over.
        Assert.False(sequence.JumpStep());
        Assert.Equal(0, sequence.CurrentAnimator);
        Assert.False(free.IconSpine!.IsPlaying);
        Assert.False(b.IconSpine!.IsPlaying);

        free.IconAnimator = () => free.IconAnimatorDefaultAnimation;
        // Lets the earlier hops finish, so a and c can hop again; free then takes the third step,
        // with b still hidden.
        host.StepSeconds(1f);
        Assert.True(sequence.JumpStep());
        Assert.True(sequence.JumpStep());
        Assert.True(sequence.JumpStep());
        Assert.True(free.IconSpine.IsPlaying);
    }

    [Fact]
    public void A_cycle_starts_after_the_invoke_time_and_steps_at_the_individual_time()
    {
        using var host = new TestEngine();
        var canvas = new Node("Canvas").AddBehaviour(new Canvas());
        var sequence = new Node("Jumps").AddBehaviour<HomeScreenAnimationSequence>();
        sequence.InvokeTime = 2f;
        sequence.InvokeIndividualTime = 0.5f;
        for (int i = 0; i < 3; i++)
        {
            var holder = canvas.Add(new UiElement { Name = "icon" + i });
            sequence.AddIcon(new HomeScreenAnimator(holder, HomeScreenAnimator.JumpRig(holder.Add(new UiElement())), i + 1));
        }
        // Steps fall due at 2, 2.5, 3 and 3.5 seconds. The checks come at 1.9 and then 0.1 after
        // each of them, which keeps frame rounding from deciding the result.
        host.StepSeconds(1.9f);
        Assert.Equal(0, sequence.CurrentAnimator);
        host.StepSeconds(0.2f);
        Assert.Equal(1, sequence.CurrentAnimator);
        host.StepSeconds(0.5f);
        Assert.Equal(2, sequence.CurrentAnimator);
        host.StepSeconds(0.5f);
        Assert.Equal(3, sequence.CurrentAnimator);
        host.StepSeconds(0.5f);
        // The fourth step finds no icon left and only resets the position.
        Assert.Equal(0, sequence.CurrentAnimator);
    }

    [Fact]
    public void An_icon_placed_away_from_its_anchor_hops_from_its_place_and_lands_back_on_it()
    {
        using var host = new TestEngine();
        var canvas = new Node("Canvas").AddBehaviour(new Canvas());
        // The daily challenge icon is its own art, 318 units down the screen.
        var icon = canvas.Add(new UiElement { Name = "challenge", AnchoredPosition = new System.Numerics.Vector2(54f, 318f) });
        // The icon serves as both holder and art, so the jump works on the very position that
        // places it on the screen and has to be relative to it.
        var jump = new HomeScreenAnimator(icon, HomeScreenAnimator.JumpRig(icon));
        jump.Jump();
        host.StepSeconds(0.22f);
        // A smaller Y is higher up, so the icon is 20 to 27 units above its place at this moment.
        Assert.InRange(icon.AnchoredPosition.Y, 318f - 27f, 318f - 20f);
        host.StepSeconds(1f);
        // Compared without tolerance: any remainder left by a hop would add up over repeated
        // cycles.
        Assert.Equal(new System.Numerics.Vector2(54f, 318f), icon.AnchoredPosition);
    }
}
