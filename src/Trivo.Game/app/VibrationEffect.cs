namespace Trivo.Game.App;
/// <summary>A vibration made by the vibration service: one shot of a duration and amplitude, or a waveform.</summary>
public sealed record VibrationEffect(long Milliseconds, int Amplitude, long[]? Pattern = null, int Repeat = -1);
