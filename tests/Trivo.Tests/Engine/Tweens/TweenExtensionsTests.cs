/*
 * Checks the tween helpers on transforms and renderers, and snapping, against the properties they
 * write. A helper call is enough to start a tween, so the tests only step frames and read the
 * value back. Final values are mostly compared exactly, since a tween has to write its true end
 * value in its last frame and not a rounded neighbour.
 */
namespace Trivo.Tests.Engine.Tweens;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.Tweens;

public sealed class TweenExtensionsTests : EngineTest
{
    /// <summary>
    /// Each name picks an arm of the switch in the test below; "Relative" has no arm of its own and
    /// takes the default one.
    /// </summary>
    public static TheoryData<string> Moves => new() { "MoveTo", "LocalMoveTo", "MoveYTo", "RotateTo", "LocalRotateTo", "ScaleTo", "JumpTo", "Relative" };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Transform_tweens_land_exactly_on_their_end(string kind)
    {
        var parent = new Node("parent");
        // The offset parent makes world and local space differ: the item starts at (1.5, 2.25, 3)
        // in the world, so MoveYTo(10) must end at (1.5, 10, 3).
        parent.Transform.LocalPosition = new Vector3(1, 2, 3);
        var node = new Node("item", parent);
        var t = node.Transform;
        t.LocalPosition = new Vector3(0.5f, 0.25f, 0);
        var rot = MathUtil.FromEuler(new Vector3(-90, 0, 180));
        Func<bool> landed = kind switch
        {
            "MoveTo" => Start(t.MoveTo(new Vector3(4, 5, 6), 0.25f), () => t.Position == new Vector3(4, 5, 6)),
            "LocalMoveTo" => Start(t.LocalMoveTo(new Vector3(4, 5, 6), 0.25f), () => t.LocalPosition == new Vector3(4, 5, 6)),
            "MoveYTo" => Start(t.MoveYTo(10, 0.25f), () => t.Position == new Vector3(1.5f, 10, 3)),
            "RotateTo" => Start(t.RotateTo(new Vector3(-90, 0, 180), 0.25f), () => Quaternion.Dot(t.Rotation, rot) > 0.99999f),
            "LocalRotateTo" => Start(t.LocalRotateTo(rot, 0.25f), () => Quaternion.Dot(t.LocalRotation, rot) > 0.99999f),
            "ScaleTo" => Start(t.ScaleTo(1.2f, 0.25f), () => t.LocalScale == new Vector3(1.2f)),
            "JumpTo" => Start(t.JumpTo(new Vector3(4, 5, 6), 2, 2, 0.25f), () => t.Position == new Vector3(4, 5, 6)),
            _ => Start(t.LocalMoveTo(new Vector3(-0.1f, 0, 0), 0.25f).SetRelative(), () => t.LocalPosition == new Vector3(0.4f, 0.25f, 0)),
        };
        // A quarter of a second is 15 frames, so the tween must not have landed after 14.
        Frames(14);
        Assert.False(landed());
        Frames(1);
        Assert.True(landed());
    }

    /// <summary>
    /// The tween is already running once the argument has been evaluated; this only lets a switch
    /// arm pair it with its check.
    /// </summary>
    private static Func<bool> Start(Tween _, Func<bool> landed) => landed;

    [Fact]
    public void Jump_rises_above_the_straight_line()
    {
        var t = new Node("item").Transform;
        t.JumpTo(new Vector3(4, 0, 0), 2, 1, 1).SetEase(Ease.Linear);
        // Halfway through a single jump the item is at its peak: x is half of 4 and y is the full
        // jump height of 2.
        Frames(30);
        VectorAssert.Near(new Vector3(2, 2, 0), t.Position);
    }

    [Fact]
    public void Punch_and_shake_swing_away_and_settle_back_on_the_start()
    {
        var t = new Node("item").Transform;
        t.LocalPosition = new Vector3(1, 1, 1);
        t.PunchScale(new Vector3(0.2f), 0.5f, vibrato: 4);
        t.ShakePosition(0.5f, 0.3f);
        float maxScale = 0, maxOffset = 0;
        for (int i = 0; i < 30; i++)
        {
            Frames(1);
            maxScale = MathF.Max(maxScale, t.LocalScale.X);
            maxOffset = MathF.Max(maxOffset, Vector3.Distance(t.LocalPosition, Vector3.One));
        }
        Assert.InRange(maxScale, 1.05f, 1.2f);
        // The strength limits each axis on its own, so the distance can reach 0.3 times the square
        // root of 3, about 0.52.
        Assert.InRange(maxOffset, 0.01f, 0.3f * MathF.Sqrt(3));
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(Vector3.One, t.LocalPosition);
    }

    [Fact]
    public void Shake_repeats_with_the_same_seed()
    {
        Vector3[] Run()
        {
            // Restarting with the same seed resets the random numbers, so both runs must draw the
            // same path.
            Restart(seed: 5);
            var t = new Node("item").Transform;
            t.ShakePosition(0.2f, 1f);
            // Six frames cover 0.1 s, half of the shake, so the samples are taken while it still
            // moves.
            var path = new Vector3[6];
            for (int i = 0; i < path.Length; i++) { Frames(1); path[i] = t.LocalPosition; }
            return path;
        }
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Renderer_colour_fade_grayscale_and_dissolve()
    {
        var r = new Node("item").AddBehaviour<MeshRenderer>();
        r.Color = new Color(0.2f, 0.4f, 0.6f);
        r.FadeTo(0.5f, 0.5f);
        r.GrayscaleTo(1, 0.5f);
        r.DissolveTo(0, 0.5f).From(1);
        // From writes its value at once, before a frame has run, so the item does not flash in its
        // old state.
        Assert.Equal(1f, r.DissolveAmount);
        Frames(30);
        // The fade touches only alpha and keeps the other channels, while ColorTo below replaces
        // the whole colour.
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.5f), r.Color);
        Assert.Equal((1f, 0f), (r.GrayscaleEffect, r.DissolveAmount));

        r.ColorTo(Color.Black, 0.5f);
        Frames(30);
        Assert.Equal(Color.Black, r.Color);
    }

    [Fact]
    public void Snapping_writes_whole_numbers()
    {
        var values = new List<float>();
        Tween.Float(0, 10, 0.5f, values.Add).SetSnapping();
        Frames(30);
        Assert.All(values, v => Assert.Equal(MathF.Round(v), v));
        // The last value is written in frame 30 and must be the end value itself.
        Assert.Equal(10f, values[^1]);
    }
}
