namespace Trivo.Screens;
/// <summary>Every scenario; each scenario file adds its own from a module initializer.</summary>
public static class Scenarios
{
    private static readonly SortedDictionary<string, ScreenScenario> _all = new(StringComparer.Ordinal);

    public static IReadOnlyCollection<ScreenScenario> All => _all.Values;

    public static void Register(ScreenScenario scenario) => _all.Add(scenario.Name, scenario);

    public static ScreenScenario? Find(string name) => _all.TryGetValue(name, out var s) ? s : null;
}
