namespace Trivo.Tests.Layout;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;

/// <summary>The window shapes the layout is checked on, and a canvas to lay elements out at them.</summary>
internal static class LayoutScreens
{
    public static readonly Vector2 Tall = new(400, 933);   // 9:21
    public static readonly Vector2 Wide = new(600, 800);   // 3:4

    public static Vector2 ByName(string name) => name switch
    {
        "tall" => Tall,
        "wide" => Wide,
        _ => throw new ArgumentException(name),
    };

    public static void Resize(Vector2 size, RectF? safeArea = null, float dpi = 160f)
    {
        App.Screen.Width = (int)size.X;
        App.Screen.Height = (int)size.Y;
        App.Screen.Dpi = dpi;
        App.Screen.SafeAreaOverride = safeArea;
    }

    public static Canvas NewCanvas() => new Node("LayoutCanvas").AddBehaviour(new Canvas());
}
