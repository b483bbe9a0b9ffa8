namespace Trivo.Game.Analytics;
/// <summary>The social platform's app events on a desktop: initialised at once, each event a line of "social.log.jsonl".</summary>
public sealed class DesktopSocialAppEvents : ISocialAppEvents
{
    public const string LogFileName = "social.log.jsonl";

    public JsonLinesLog Log { get; } = new(LogFileName);
    public bool IsInitialized { get; private set; }

    public void Init(Action onInitialized)
    {
        IsInitialized = true;
        onInitialized();
    }

    public void ActivateApp() => Log.Append(json => json.WriteString("event", "activate_app"));

    public void LogAppEvent(string name) => Log.Append(json => json.WriteString("event", name));
}
