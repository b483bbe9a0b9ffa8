/*
 * Holds the partner's JSON answer, with each property tied to its JSON name by an attribute, so
 * renaming a property here does not change what is read.
 */
namespace Trivo.Game.Live.EcoDots;

using System.Text.Json.Serialization;

/// <summary>The partner's answer to a certificate request; the game uses the image only.</summary>
public sealed class EcoResponse
{
    [JsonPropertyName("CertificateId")] public string? CertificateId { get; set; }
    [JsonPropertyName("CertificateUrl")] public string? CertificateUrl { get; set; }
    /// <summary>
    /// Null when the answer leaves it out, so a reader has to check it before using it as an
    /// address.
    /// </summary>
    [JsonPropertyName("CertificateImageUrl")] public string? CertificateImageUrl { get; set; }
    [JsonPropertyName("AppId")] public string? AppId { get; set; }
    [JsonPropertyName("AppName")] public string? AppName { get; set; }
    [JsonPropertyName("RemoteUserId")] public string? RemoteUserId { get; set; }
    [JsonPropertyName("NameOnCertificate")] public string? NameOnCertificate { get; set; }
    [JsonPropertyName("CertificateDesign")] public string? CertificateDesign { get; set; }
    [JsonPropertyName("CertificateInfo")] public string? CertificateInfo { get; set; }
    [JsonPropertyName("ImpactQy")] public int ImpactQy { get; set; }
    [JsonPropertyName("ImpactTypeId")] public int ImpactTypeId { get; set; }
    [JsonPropertyName("ImpactTypeName")] public string? ImpactTypeName { get; set; }
    /// <summary>
    /// Text here, although EcoSendData sends its AllocationId as a number; System.Text.Json does
    /// not by default read a JSON number into a string.
    /// </summary>
    [JsonPropertyName("AllocationId")] public string? AllocationId { get; set; }
}
