/*
 * Holds bus identifier 400, a constant and so usable in a switch label.
 */
namespace Trivo.Game.App;
public static partial class Events
{
    public static class AssetBundleEvents
    {
        public const int WeeklyAssetBundleLoaded = 400;
    }
}
