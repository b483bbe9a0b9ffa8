namespace Trivo.Game.App;
/// <summary>
/// The device's vibrator. From API level 26 on, vibrations are made as effects and then played;
/// older devices take a duration or a pattern directly.
/// </summary>
public interface IVibrationService
{
    bool HasVibrator { get; }
    /// <summary>The operating system's API level; 0 where there is none (the desktop).</summary>
    int ApiLevel { get; }

    VibrationEffect CreateOneShot(long milliseconds, int amplitude);
    VibrationEffect CreateWaveform(long[] pattern, int repeat);
    void Vibrate(VibrationEffect effect);
    void Vibrate(long milliseconds);
    void Vibrate(long[] pattern, int repeat);
}
