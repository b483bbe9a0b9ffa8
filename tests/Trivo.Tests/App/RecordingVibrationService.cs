namespace Trivo.Tests.App;

using Trivo.Game.App;

/// <summary>A vibrator that writes down what it was asked to do.</summary>
internal sealed class RecordingVibrationService(bool hasVibrator = true, int apiLevel = 30) : IVibrationService
{
    public bool HasVibrator { get; } = hasVibrator;
    public int ApiLevel { get; } = apiLevel;

    public List<VibrationEffect> Created { get; } = new();
    /// <summary>Every vibration: an effect, or a bare duration / pattern on old API levels.</summary>
    public List<object> Played { get; } = new();

    public VibrationEffect CreateOneShot(long milliseconds, int amplitude) => Track(new VibrationEffect(milliseconds, amplitude));
    public VibrationEffect CreateWaveform(long[] pattern, int repeat) => Track(new VibrationEffect(0, -1, pattern, repeat));
    public void Vibrate(VibrationEffect effect) => Played.Add(effect);
    public void Vibrate(long milliseconds) => Played.Add(milliseconds);
    public void Vibrate(long[] pattern, int repeat) => Played.Add((pattern, repeat));

    private VibrationEffect Track(VibrationEffect effect)
    {
        Created.Add(effect);
        return effect;
    }
}
