namespace Trivo.Engine;

// Contract only: the font file and its metrics reader land with the interface work.
/// <summary>A TrueType font file: its bytes (for the backend's glyph atlas) and metrics for measuring text headlessly.</summary>
public sealed partial class FontData
{
    public string Name { get; init; } = "";
    public byte[] FileBytes { get; init; } = [];
    public object? GpuHandle { get; set; }
}
