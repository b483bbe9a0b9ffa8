/*
 * Tags for TrivoLogger, which prints the member's name: Core gives "[Core]: message", so renaming
 * one changes the log text.
 */
namespace Trivo.Game.App;

public enum LogTags
{
    General = 0,
    Core = 1,
    Network = 2,
    Network_Internal = 3,
    RankedEvents = 4,
    ServerEvents = 5,
    AppUpdateChecker = 6,
    EndlessSale = 7,
    Editor = 8,
    Sound = 9,
    Utils = 10,
    EcoDots = 11,
    Notifications = 12,
    AccountSystem = 13,
}
