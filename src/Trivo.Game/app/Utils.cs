namespace Trivo.Game.App;
/// <summary>Common helpers (<see cref="Common"/>), platform identity and vibration (<see cref="Platform"/>), fixed values (<see cref="Constants"/>).</summary>
public static partial class Utils
{
}
