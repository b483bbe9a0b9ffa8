namespace Trivo.Game.Analytics;
/// <summary>The social platform's app-event logger.</summary>
public interface ISocialAppEvents
{
    bool IsInitialized { get; }

    void Init(Action onInitialized);

    /// <summary>Tells the platform the app came to the foreground.</summary>
    void ActivateApp();

    void LogAppEvent(string name);
}
