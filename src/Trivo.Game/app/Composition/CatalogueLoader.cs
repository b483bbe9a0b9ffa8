namespace Trivo.Game.App.Composition;

using System.Runtime.CompilerServices;
using Trivo.Game.Level.Kinds;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.Weekly;

/// <summary>
/// Puts the popup catalogue (and the weekly theme's picture source) in place as soon as the game's code loads, so the popup manager (which
/// knows no feature) finds every kind's template in the game and in any test or tool that opens
/// popups without going through the splash.
/// </summary>
internal static class CatalogueLoader
{
#pragma warning disable CA2255 // the game's own assembly registering its own popups, on purpose
    [ModuleInitializer]
    internal static void Load()
    {
        PopupCatalog.RegisterAll();
        // The weekly theme names its collectable by item kind; its picture is that kind's preview.
        WeeklyAssetLoader.CollectablePicture = static name => ItemKinds.FromPath("items/" + name) is { } kind ? ItemKinds.Preview(kind) : null;
        DailyChallengeArt.ItemPicture = WeeklyAssetLoader.CollectablePicture;
    }
#pragma warning restore CA2255
}
