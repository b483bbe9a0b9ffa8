namespace Trivo.Tests.Engine.Rendering;

using Trivo.Engine.Raylib;

/// <summary>The order a camera draws its meshes in: what keeps hidden pixels from being shaded and see-through ones right.</summary>
public class DrawOrderTests
{
    // Name, sort order, depth along the view over the far clip.
    private static readonly (string Name, int Order, float Depth)[] Scene =
    [
        ("floor", 0, 0.95f),
        ("bottom item", 0, 0.60f),
        ("top item", 0, 0.40f),
        ("behind the camera", 0, -0.2f),
        ("past the far clip", 0, 1.5f),
        ("wall", 0, 0.70f),
        ("lifted item", 1, 0.10f),
        ("far lifted item", 1, 0.90f),
    ];

    private static string[] Sorted(Func<int, float, long> key) =>
        Scene.OrderBy(m => key(m.Order, m.Depth)).ThenBy(m => Array.IndexOf(Scene, m)).Select(m => m.Name).ToArray();

    [Fact]
    public void Opaque_meshes_go_by_sort_order_then_nearest_first_with_the_floor_under_a_pile_after_its_items()
    {
        Assert.Equal(
            ["behind the camera", "top item", "bottom item", "wall", "floor", "past the far clip", "lifted item", "far lifted item"],
            Sorted(SceneRenderer.OpaqueKey));
    }

    [Fact]
    public void See_through_meshes_go_by_sort_order_then_farthest_first()
    {
        Assert.Equal(
            ["past the far clip", "floor", "wall", "bottom item", "top item", "behind the camera", "far lifted item", "lifted item"],
            Sorted(SceneRenderer.TransparentKey));
    }
}
