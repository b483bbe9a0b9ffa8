namespace Trivo.Game.App;
/// <summary>A desktop has no vibrator: the game sees no hardware and never asks it to vibrate.</summary>
public sealed class DesktopVibrationService : IVibrationService
{
    public bool HasVibrator => false;
    public int ApiLevel => 0;

    public VibrationEffect CreateOneShot(long milliseconds, int amplitude) => new(milliseconds, amplitude);
    public VibrationEffect CreateWaveform(long[] pattern, int repeat) => new(0, -1, pattern, repeat);
    public void Vibrate(VibrationEffect effect) { }
    public void Vibrate(long milliseconds) { }
    public void Vibrate(long[] pattern, int repeat) { }
}
