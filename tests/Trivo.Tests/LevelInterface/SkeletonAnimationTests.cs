/*
 * Drives a small two-animation skeleton by hand and checks the bone it moves and the callbacks it
 * raises. Each test takes a fresh animator, bone and log from Rig, starts animations by name and
 * advances time only through Update, so the expected values follow from the sum of the steps. The
 * log mixes events, completions and ends in one list, which lets a test check their order as well
 * as their number.
 */
namespace Trivo.Tests.LevelInterface;

using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.UI;

/// <summary>The keyframe skeleton runtime: poses, events, completion and the end called exactly once.</summary>
public class SkeletonAnimationTests
{
    /// <summary>
    /// The bone starts at (5, 7) so that a keyed X of 0 and a restored X of 5 can be told apart.
    /// </summary>
    private static (SkeletonAnimator Animator, UiElement Bone, List<string> Log) Rig()
    {
        var bone = new UiElement { AnchoredPosition = new Vector2(5f, 7f) };
        var skeleton = new Skeleton().AddBone("b", bone)
            .AddSkin(new Skin("Red").Set("b", new SkinAttachment(Visible: false)))
            .AddAnimation(new KeyframeAnimation("Move", 1f).Key("b", BoneProperty.X, (0f, 0f), (1f, 100f)).Event(0f, "start").Event(0.5f, "half"))
            .AddAnimation(new KeyframeAnimation("Other", 0.2f).Key("b", BoneProperty.Rotation, (0f, 0f), (0.2f, 90f)));
        var animator = new SkeletonAnimator(skeleton);
        var log = new List<string>();
        animator.State.Event += (e, name) => log.Add(e.Animation.Name + ":" + name);
        animator.State.Complete += e => log.Add(e.Animation.Name + ":complete");
        animator.State.End += e => log.Add(e.Animation.Name + ":end");
        return (animator, bone, log);
    }

    [Fact]
    public void A_single_pass_poses_raises_its_events_in_order_and_ends_once()
    {
        var (animator, bone, log) = Rig();
        animator.Play("Move");
        Assert.Equal(0f, bone.AnchoredPosition.X);
        animator.Update(0.25f);
        // Keys replace the layout's X instead of adding to it: a quarter of the way from 0 to 100
        // is 25, not 30.
        Assert.Equal(25f, bone.AnchoredPosition.X, 3);
        animator.Update(0.5f);
        animator.Update(0.5f);
        animator.Update(0.5f);
        Assert.Equal(100f, bone.AnchoredPosition.X, 3);
        Assert.Equal(["Move:start", "Move:half", "Move:complete", "Move:end"], log);
        Assert.False(animator.IsPlaying);
        // Y is not animated: the layout's value stays.
        Assert.Equal(7f, bone.AnchoredPosition.Y);
    }

    [Fact]
    public void A_loop_completes_every_pass_and_a_long_step_raises_each_pass()
    {
        var (animator, _, log) = Rig();
        animator.Play("Move", loop: true);
        animator.Update(2.6f);
        // The 2.6 seconds cover two whole passes and 0.6 of a third, which has passed its half
        // event but not completed. A loop that goes on has no end entry.
        Assert.Equal(["Move:start", "Move:half", "Move:complete", "Move:start", "Move:half", "Move:complete", "Move:start", "Move:half"], log);
        Assert.True(animator.IsPlaying);
    }

    [Fact]
    public void Replacing_clearing_and_queueing_end_each_entry_exactly_once()
    {
        var (animator, bone, log) = Rig();
        var first = animator.Play("Move")!;
        int ends = 0;
        first.End = _ => ends++;
        animator.Play("Other");
        animator.Stop();
        animator.Stop();
        Assert.Equal(1, ends);
        // No Update ran, so not even the start event at time 0 was raised, and a replaced or
        // stopped entry ends without completing.
        Assert.Equal(["Move:end", "Other:end"], log);

        log.Clear();
        animator.Play("Other");
        animator.Queue("Move");
        animator.Update(0.3f);
        Assert.Equal(["Other:complete", "Other:end"], log.Take(2));
        // Other lasts 0.2 of the 0.3 seconds; the remaining 0.1 carries over into the queued Move
        // and gives X = 10.
        Assert.Equal(10f, bone.AnchoredPosition.X, 3);
        animator.ResetPose();
        Assert.Equal(5f, bone.AnchoredPosition.X);
        Assert.Equal(0f, bone.Rotation);
    }

    [Fact]
    public void Skins_dress_the_bones_and_unknown_names_change_nothing()
    {
        var (animator, bone, _) = Rig();
        Assert.Null(animator.Play("Missing"));
        Assert.False(animator.SetSkin("Blue"));
        Assert.True(bone.Visible);
        Assert.True(animator.SetSkin("Red"));
        Assert.False(bone.Visible);
    }
}
