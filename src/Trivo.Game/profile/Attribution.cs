namespace Trivo.Game.Profile;
/// <summary>The install attribution as the attribution service reports it.</summary>
public sealed record Attribution(string? Network, string? Campaign, string? Creative, string? AdGroup, string? AdId);
