namespace Trivo.Game.Live.EcoDots;

using System.Text.Json.Serialization;

/// <summary>The body of a certificate request: one impact of the chosen kind for the player.</summary>
public sealed record EcoSendData(
    [property: JsonPropertyName("AppToken")] string AppToken,
    [property: JsonPropertyName("ImpactQty")] int ImpactQty,
    [property: JsonPropertyName("AllocationId")] int AllocationId,
    [property: JsonPropertyName("RemoteUserId")] string RemoteUserId);
