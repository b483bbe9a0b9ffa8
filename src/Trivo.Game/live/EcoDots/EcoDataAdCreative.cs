namespace Trivo.Game.Live.EcoDots;
/// <summary>Whether the install came from the eco-dots partner campaign.</summary>
public enum EcoDataAdCreative
{
    None = 0,
    Enabled = 1,
}
