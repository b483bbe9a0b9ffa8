namespace Trivo.Game.App.Composition;

using System.Runtime.CompilerServices;

/// <summary>
/// Puts the popup catalogue and the features' registrations in place as soon as the game's code loads,
/// so the popup manager (which knows no feature) finds every kind's template, and the game state every
/// feature's save file, in the game and in any test or tool that goes without the splash.
/// </summary>
internal static class CatalogueLoader
{
#pragma warning disable CA2255 // the game's own assembly registering its own popups, on purpose
    [ModuleInitializer]
    internal static void Load()
    {
        PopupCatalog.RegisterAll();
        _ = GameFeatures.Registry;
    }
#pragma warning restore CA2255
}
