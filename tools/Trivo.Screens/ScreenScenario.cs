namespace Trivo.Screens;

using System.Collections;

/// <summary>A named way of bringing the game to one moment worth a screenshot, played as a routine.</summary>
public sealed record ScreenScenario(string Name, string Description, Func<ScenarioContext, IEnumerator> Run);
