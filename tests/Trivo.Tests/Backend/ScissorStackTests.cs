/*
 * Checks that nested clip rectangles only ever shrink and that popping restores the enclosing one.
 */
namespace Trivo.Tests.Backend;

using Trivo.Engine.Core;
using Trivo.Engine.Raylib;

public class ScissorStackTests
{
    [Fact]
    public void NestedClipsIntersectAndPopBackToTheOuterOne()
    {
        var stack = new ScissorStack();
        var outer = stack.Push(new RectF(0, 0, 100, 100));
        // Spans x 50 to 150 and y -20 to 40, so the parent cuts it to 50 to 100 and 0 to 40.
        var inner = stack.Push(new RectF(50, -20, 100, 60));

        Assert.Equal(new RectF(0, 0, 100, 100), outer);
        Assert.Equal(new RectF(50, 0, 50, 40), inner);
        // A child outside its parent clips everything away rather than escaping it.
        Assert.Equal(0f, stack.Push(new RectF(200, 200, 10, 10)).Width);

        Assert.Equal(new RectF(50, 0, 50, 40), stack.Pop());
        Assert.Equal(new RectF(0, 0, 100, 100), stack.Pop());
        // Null means no clip is left; popping again keeps Depth at 0.
        Assert.Null(stack.Pop());
        Assert.Null(stack.Pop());
        Assert.Equal(0, stack.Depth);
    }
}
