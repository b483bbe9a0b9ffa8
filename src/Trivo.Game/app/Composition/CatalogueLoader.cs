namespace Trivo.Game.App.Composition;

using System.Runtime.CompilerServices;

/// <summary>
/// Puts the popup catalogue in place as soon as the game's code loads, so the popup manager (which
/// knows no feature) finds every kind's template in the game and in any test or tool that opens
/// popups without going through the splash.
/// </summary>
internal static class CatalogueLoader
{
#pragma warning disable CA2255 // the game's own assembly registering its own popups, on purpose
    [ModuleInitializer]
    internal static void Load() => PopupCatalog.RegisterAll();
#pragma warning restore CA2255
}
