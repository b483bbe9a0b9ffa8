namespace Trivo.Game.App;
/// <summary>Platform codes sent to the game server; the numbers travel on the wire.</summary>
public enum Platforms
{
    Unsupported = 0,
    Android = 1,
    iOS = 2,
    Windows = 3,
    Linux = 4,
    OSX = 5,
}
