/*
 * Holds bus identifier 500, a number that no other event table uses.
 */
namespace Trivo.Game.App;
public static partial class Events
{
    public static class IOEvents
    {
        public const int IAPItemsLoaded = 500;
    }
}
