namespace Trivo.Game.Live.EcoDots;

using System.Numerics;
using Trivo.Game.App.Features;

/// <summary>The eco-dots bar under the weekly bar, for players who came from the campaign.</summary>
public sealed class EcoDotsMenu : MenuPart
{
    public static readonly Vector2 Position = new(0f, 176f);

    public EcoDotComponent Bar { get; private set; } = null!;

    public override void Build(IMainMenu menu) => Bar = EcoDotComponent.Create(menu.Area(MenuSlot.Home), Position);
}
