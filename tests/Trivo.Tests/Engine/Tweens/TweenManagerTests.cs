/*
 * Checks how the tween manager finds and kills tweens by id, by target or all together, and how it
 * copes with destroyed nodes, scene changes and callbacks that interfere with an update. Tests
 * start tweens, step frames, act through App.Tweens or the scene, and then look at IsActive, the
 * end values and counters of the complete and kill callbacks. The counters matter because each
 * callback may fire at most once per tween.
 */
namespace Trivo.Tests.Engine.Tweens;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.Tweens;

public sealed class TweenManagerTests : EngineTest
{
    private const int ToastId = 739623563;

    [Fact]
    public void Kill_by_id_takes_only_that_id_and_can_complete_first()
    {
        float a = 0, b = 0;
        int aCompletes = 0, bCompletes = 0;
        Tween.Float(0, 1, 1, v => a = v).SetId("move").OnComplete(() => aCompletes++);
        Tween.Float(0, 1, 1, v => b = v).SetId("move").OnComplete(() => bCompletes++);
        var other = Tween.Float(0, 1, 1, _ => { }).SetId(7);
        Frames(10);

        Assert.True(App.Tweens.IsTweening("move"));
        // Kill returns how many tweens it ended. With complete set, it first moves them to their
        // end value and fires their completion, so a second kill finds none.
        Assert.Equal(2, App.Tweens.Kill("move", complete: true));
        Assert.Equal((1f, 1f, 1, 1), (a, b, aCompletes, bCompletes));
        Assert.False(App.Tweens.IsTweening("move"));
        Assert.Equal(0, App.Tweens.Kill("move"));

        Assert.True(App.Tweens.IsTweening(7));
        Assert.Equal(1, App.Tweens.Kill(7));
        Assert.False(other.IsActive);
        // Stepping past the tweens' natural end shows that completion is not reported again.
        Frames(60);
        Assert.Equal((1, 1), (aCompletes, bCompletes));
    }

    [Fact]
    public void Kill_all_except_keeps_the_toast_even_when_just_made()
    {
        var toast = Tween.Sequence().AppendInterval(1).SetId(ToastId);
        Frames(1);
        // Made after the last frame, so the manager has not yet updated it; it must be matched by
        // its id all the same.
        var fresh = Tween.Sequence().AppendInterval(1).SetId(ToastId);
        var plain = Tween.Float(0, 1, 1, _ => { });
        var otherId = Tween.Float(0, 1, 1, _ => { }).SetId(1);
        App.Tweens.KillAllExcept(ToastId);
        Assert.True(toast.IsActive && fresh.IsActive);
        Assert.False(plain.IsActive || otherId.IsActive);
        Frames(1);
        // The older one has run for two frames and the fresh one for one, so both kept going after
        // the kill.
        Assert.True(toast.Elapsed > fresh.Elapsed && fresh.Elapsed > 0);
    }

    /// <summary>
    /// A tween's target is the component it changes, not the node, so the fade on the same node's
    /// renderer survives.
    /// </summary>
    [Fact]
    public void Kill_target_takes_the_transform_tweens_not_the_renderer_ones()
    {
        var node = new Node("item");
        var renderer = node.AddBehaviour<MeshRenderer>();
        var move = node.Transform.MoveTo(Vector3.One, 1);
        var scale = node.Transform.ScaleTo(2f, 1);
        var fade = renderer.FadeTo(0, 1);
        Assert.True(App.Tweens.IsTweening(node.Transform));
        Assert.Equal(2, node.Transform.KillTweens());
        Assert.False(move.IsActive || scale.IsActive);
        Assert.True(fade.IsActive);
        Assert.False(App.Tweens.IsTweening(node.Transform));
        Assert.True(App.Tweens.IsTweening(renderer));
    }

    [Fact]
    public void Tween_on_a_destroyed_node_dies_quietly_without_completing()
    {
        var node = new Node("item");
        int completes = 0, kills = 0;
        var t = node.Transform.MoveTo(new Vector3(10, 0, 0), 1).OnComplete(() => completes++).OnKill(() => kills++);
        Frames(10);
        node.Destroy();
        Frames(1);
        // Read after the frame that notices the destroyed target; from here on the position must
        // not move. The kill callback still fires, the completion does not.
        var frozen = node.Transform.Position;
        Frames(60);
        Assert.False(t.IsActive);
        Assert.Equal(frozen, node.Transform.Position);
        Assert.Equal((0, 1), (completes, kills));

        var gone = new Node("gone");
        var renderer = gone.AddBehaviour<MeshRenderer>();
        var fade = renderer.FadeTo(0, 1);
        App.DestroyImmediate(gone);
        // Completing would normally write alpha 0, but the target is gone, so the renderer must
        // keep its 1.
        fade.Kill(complete: true);
        Assert.Equal(1f, renderer.Color.A);
    }

    [Fact]
    public void Scene_unload_kills_tweens_of_its_nodes_but_not_of_survivors()
    {
        App.Scenes.Register(1, "Next", _ => { });
        var inScene = new Node("item");
        var survivor = new Node("toast") { DontDestroyOnLoad = true };
        var sceneTween = inScene.Transform.MoveTo(Vector3.One, 2);
        // After one frame this is still in its opening interval and the scale has not begun, yet
        // the unload must find the node inside and kill the whole sequence.
        var sequence = Tween.Sequence().AppendInterval(0.1f).Append(inScene.Transform.ScaleTo(0f, 1));
        var survivorTween = survivor.Transform.MoveTo(Vector3.One, 2);
        // Without a node as target it belongs to no scene and lives on.
        var loose = Tween.Float(0, 1, 2, _ => { });
        Frames(1);
        App.Scenes.LoadScene(1);
        Frames(1);
        Assert.False(sceneTween.IsActive || sequence.IsActive);
        Assert.True(survivorTween.IsActive && loose.IsActive);
    }

    [Fact]
    public void Kill_all_during_an_update_stops_every_tween_once()
    {
        int kills = 0;
        for (int i = 0; i < 5; i++) Tween.Float(0, 1, 1, _ => { }).OnKill(() => kills++);
        // Completes in frame 6 and kills the others from inside the update that is going through
        // them. It has no kill counter, so the expected count is 5.
        Tween.Float(0, 1, 0.1f, _ => { }).OnComplete(() => App.Tweens.KillAll());
        Frames(20);
        Assert.Equal(5, kills);
        Assert.Equal(0, App.Tweens.ActiveCount);
    }

    [Fact]
    public void A_throwing_callback_does_not_lose_the_other_tweens()
    {
        // One frame long, so its callback throws in the very first step and the error comes out of
        // App.Frame. The later tween must stay registered and go on.
        Tween.Float(0, 1, Dt, _ => { }).OnComplete(() => throw new InvalidOperationException("boom"));
        var later = Tween.Float(0, 1, 1, _ => { });
        Assert.Throws<InvalidOperationException>(() => App.Frame(Dt));
        Frames(1);
        Assert.True(later.IsActive);
        Assert.True(later.Elapsed > 0);
    }
}
