/*
 * Drives a started level from two sides, raw pointer input and direct OnClick calls, and checks
 * the item states, cart and goals that result. The shared scene holds three items each of goal
 * kinds 1 and 2 and filler kind 3, so exact counts can be asserted. Pointer tests ask PileView for
 * a pixel where a press hits the wanted item, feed it to App.Input, then step frames before they
 * look at the result. The last test uses the same scene to reach the running effect pool.
 */
namespace Trivo.Tests.Level;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.App;
using Trivo.Game.Level.Bot;
using Trivo.Game.Level.Interface;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Trivo.Game.Level.Vfx;

/// <summary>Items under the finger, items thrown back into the pile, and the effect pool.</summary>
public class ItemTests
{
    private const int A = 1, B = 2, C = 3;

    private static LevelScene Scene() =>
        new LevelScene(list: LevelScene.ListOf(LevelScene.Level(300, [(A, 3), (B, 3)], [(C, 3)]))).UntilStarted();

    /// <summary>An item the camera sees on top, and a window pixel where a press lands on it.</summary>
    private static (FruitObject item, Vector2 pixel) OnTop(LevelScene s, int kind, FruitObject? not = null)
    {
        var view = new PileView();
        view.Scan(Camera.Main!, UI.Instance!.Mid.ScreenRect, App.Screen);
        // The item with the most grid hits shows the largest area, which gives the press the best
        // target. First throws if no item of that kind is visible.
        var v = view.Items.Where(i => i.Fruit.MeshId == kind && i.Fruit != not).OrderByDescending(i => i.Hits).First();
        return (v.Fruit, view.PressPoint(Camera.Main!, App.Screen, v));
    }

    [Fact]
    public void Pressing_one_item_sliding_onto_another_and_releasing_takes_the_second()
    {
        using var s = Scene();
        // Both pixels are worked out before any input is fed, so the pile must have come to rest
        // or the items could roll away from them.
        s.StepSeconds(2);
        var (a, pa) = OnTop(s, A);
        var (b, pb) = OnTop(s, B);
        var input = App.Input;

        input.FeedPointerDown(pa);
        s.Step();
        Assert.True(a.MeshRenderer!.Outline);
        Assert.Equal(a.OriginalScale * 1.15f, a.Transform.LocalScale.X, 3);

        input.FeedPointerMove(pb);
        s.Step();
        Assert.False(a.MeshRenderer.Outline);
        Assert.True(b.MeshRenderer!.Outline);

        input.FeedPointerUp(pb);
        s.Step();
        Assert.Equal(FruitState.IDLE, a.State);
        Assert.NotEqual(FruitState.IDLE, b.State);
        Assert.Equal(a.OriginalScale, a.Transform.LocalScale.X, 3);
        s.Settle();
        Assert.Equal([B], s.CartKinds());
    }

    [Fact]
    public void A_tap_through_the_pointer_on_an_item_already_flying_does_nothing()
    {
        using var s = Scene();
        s.StepSeconds(2);
        var (a, pa) = OnTop(s, A);
        // OnClick takes the item without the pointer. No frame is stepped before the press is fed,
        // so the pixel found earlier still points at where the item was.
        a.OnClick();
        Assert.Equal(FruitState.WAITING, a.State);
        App.Input.FeedPointerDown(pa);
        s.Step(2);
        App.Input.FeedPointerUp(pa);
        s.Step();
        Assert.False(a.MeshRenderer!.Outline);
        // The item may be queued or already in the cart, so both lists are joined; a second
        // accepted tap would make two entries.
        Assert.Single(s.Game.QueuedFruits.Concat(s.Game.SelectedFruits));
    }

    [Fact]
    public void Emptying_the_cart_throws_its_items_back_past_the_near_wall_into_the_pile_and_reopens_goals()
    {
        using var s = Scene();
        s.Tap(s.Idle(A));
        s.Tap(s.Idle(B));
        s.Tap(s.Idle(C));
        s.Settle();
        // One of three goal items was tapped, so 3 - 1 = 2 remain.
        Assert.Equal(2, s.Game.LevelData.GoalTarget[A]);

        EventManager.Instance.Dispatch(Events.UIEvents.CartClearAdDone);
        Assert.Empty(s.Game.SelectedFruits);
        s.Step(3);
        // Thrown items sit on a layer of their own while they pass the near wall. Three frames is
        // early enough to catch them there; later they must be back on ItemsLayer.
        var thrown = s.Game.IdleFruits.Where(f => f.Node.Layer == Utils.Constants.NoBottomWallLayer).ToList();
        Assert.NotEmpty(thrown);
        Assert.All(thrown, f => Assert.True(f.Rigidbody!.IsDynamic));

        s.StepSeconds(4);
        var box = s.World.BoxRect;
        var back = s.Game.IdleFruits.Where(f => f.MeshId == A || f.MeshId == B || f.MeshId == C).ToList();
        // Three kinds of three items each: nothing was lost or duplicated by the throw.
        Assert.Equal(9, back.Count);
        Assert.All(back, f =>
        {
            Assert.Equal(FruitState.IDLE, f.State);
            Assert.Equal(Utils.Constants.ItemsLayer, f.Node.Layer);
            Assert.Same(s.World.Objects, f.Node.Parent);
            var p = f.Transform.Position;
            Assert.InRange(p.X, box.X, box.XMax);
            Assert.InRange(p.Z, box.Y, box.YMax);
            Assert.InRange(p.Y, 0f, 3f);
        });
        Assert.Equal(3, s.Game.LevelData.GoalTarget[A]);
        Assert.Equal(3, s.Game.LevelData.GoalTarget[B]);
        Assert.False(s.Game.IsBoosterBusy);
    }

    [Fact]
    public void An_empty_pool_makes_an_effect_and_a_recycled_one_is_reused_by_the_next_request()
    {
        using var s = Scene();
        var vfx = VFXHandler.Instance!;
        int made = vfx.CreatedCount;
        var first = vfx.GetVFX(VFXType.ItemMerge);
        Assert.Equal(made + 1, vfx.CreatedCount);
        first.Play();
        s.StepSeconds(1.5f);
        Assert.False(first.IsPlaying);
        // Nobody hands the effect back here; it returns to the pool by itself once it has finished
        // playing, and its node is switched off.
        Assert.Equal(1, vfx.PooledCount(VFXType.ItemMerge));
        Assert.False(first.Node.ActiveSelf);

        Assert.Same(first, vfx.GetVFX(VFXType.ItemMerge));
        Assert.True(first.Node.ActiveSelf);
        Assert.Equal(made + 1, vfx.CreatedCount);
        // The one pooled effect was just handed out and is still in use, so this request has to
        // make a new one.
        Assert.NotSame(first, vfx.GetVFX(VFXType.ItemMerge));
    }
}
