namespace Trivo.Tests.Structure;

using System.Reflection;
using Xunit;

/// <summary>
/// The directions in which the code's parts may depend on each other (the diagram in the README's
/// layout section), checked on the compiled assemblies: a forbidden reference anywhere, signatures
/// or method bodies, fails with the types that make it.
/// </summary>
public class DependencyDirectionTests
{
    /// <summary>A part, named by its namespace (but not its sub-parts in Except), and the parts it must never use (but MayUse).</summary>
    private sealed record Rule(string Part, string[] MustNotUse, string[]? Except = null, string[]? MayUse = null);

    /// <summary>Where the parts are put together: start-up, the scene list, the popup catalogue, and the bot that plays through every screen.</summary>
    private static readonly string[] Composition = ["Trivo.Game.App.Composition", "Trivo.Game.App.Autoplay"];

    /// <summary>The level list and its descriptors are data that the services describe levels with.</summary>
    private static readonly string[] LevelData = ["Trivo.Game.Level.Content"];

    private static readonly string[] Features = ["Trivo.Game.Level", "Trivo.Game.Live", "Trivo.Game.Notifications", "Trivo.Game.Monetisation"];

    private static readonly Rule[] Rules =
    [
        // The engine is the bottom: it knows no game, backend, program, server or wire format.
        new("Trivo.Engine", ["Trivo.Game", "Trivo.Engine.Raylib", "Trivo.Server", "Trivo.Protocol", "Trivo.Program"], Except: ["Trivo.Engine.Raylib"]),
        new("Trivo.Engine.Raylib", ["Trivo.Game", "Trivo.Server", "Trivo.Protocol"]),
        // The game runs on any backend and never reaches into the program that hosts it.
        new("Trivo.Game", ["Trivo.Engine.Raylib", "Trivo.Server", "Trivo.Program"]),
        // Only the composition (start-up, scene list, popup catalogue) puts the parts together.
        new("Trivo.Game", Composition, Except: Composition),
        // The shared utilities (bus, update dispatcher, timers, Utils) are the bottom of the game.
        new("Trivo.Game.App", [.. Features, "Trivo.Game.Ui", "Trivo.Game.Profile", "Trivo.Game.Net", "Trivo.Game.Analytics"],
            Except: Composition, MayUse: LevelData),
        // Player data, the connection and analytics are below every feature and screen.
        new("Trivo.Game.Profile", [.. Features, "Trivo.Game.Ui"], MayUse: LevelData),
        new("Trivo.Game.Net", [.. Features, "Trivo.Game.Ui"], MayUse: LevelData),
        new("Trivo.Game.Analytics", [.. Features, "Trivo.Game.Ui"], MayUse: LevelData),
        // The shared interface (popup manager, rewards, layout, sound, look) knows no feature and no menu.
        new("Trivo.Game.Ui", [.. Features, "Trivo.Game.Ui.MainMenu"], Except: ["Trivo.Game.Ui.MainMenu"]),
        // Features meet the main menu only through the bus and the popup manager; app/ composes them.
        new("Trivo.Game.Level", ["Trivo.Game.Ui.MainMenu"]),
        new("Trivo.Game.Live", ["Trivo.Game.Ui.MainMenu", "Trivo.Game.Level"]),
        // The house ad shows the game's items, so it may read their shapes (level/Kinds).
        new("Trivo.Game.Monetisation", ["Trivo.Game.Ui.MainMenu", "Trivo.Game.Level"], MayUse: ["Trivo.Game.Level.Kinds"]),
        new("Trivo.Game.Notifications", ["Trivo.Game.Ui.MainMenu", "Trivo.Game.Level"]),
    ];

    private static readonly Assembly[] Assemblies =
    [
        typeof(Trivo.Engine.Core.App).Assembly,
        typeof(Trivo.Engine.Raylib.RaylibHost).Assembly,
        typeof(Trivo.Game.App.Composition.SplashScene).Assembly,
    ];

    private static bool In(string ns, string part) => ns == part || ns.StartsWith(part + ".", StringComparison.Ordinal);

    /// <summary>The references of these edges that break a rule, one line each.</summary>
    private static List<string> Violations(IEnumerable<(string From, string To, string Where)> edges) =>
        edges.SelectMany(e => Rules
                .Where(r => In(e.From, r.Part) && !(r.Except ?? []).Any(x => In(e.From, x)))
                .Where(r => r.MustNotUse.Any(m => In(e.To, m) && !In(e.From, m)) && !(r.MayUse ?? []).Any(m => In(e.To, m)))
                .Select(r => $"{e.Where} ({e.From}) uses {e.To}"))
            .Distinct()
            .Order()
            .ToList();

    [Fact]
    public void EveryPartDependsOnlyInTheAllowedDirections()
    {
        var broken = Violations(Assemblies.SelectMany(DependencyGraph.Edges));
        Assert.True(broken.Count == 0, "forbidden references:\n" + string.Join("\n", broken));
    }

    [Fact]
    public void TheCheckSeesReferencesInSignaturesAndBodies()
    {
        // A feature type that uses the main menu in a method body, and an engine type with a game
        // type in a field: both must show, whatever else the assemblies hold.
        var edges = DependencyGraph.Edges(typeof(DependencyDirectionTests).Assembly).ToList();
        Assert.Contains(edges, e => e.Where.Contains(nameof(Fixtures.BodyUser)) && e.To == "Trivo.Game.Ui.MainMenu");
        Assert.Contains(edges, e => e.Where.Contains(nameof(Fixtures.FieldUser)) && e.To == "Trivo.Game.Profile");
        var made = Violations([
            ("Trivo.Game.Level.Session", "Trivo.Game.Ui.MainMenu", "A"),
            ("Trivo.Engine.Core", "Trivo.Game.App", "B"),
            ("Trivo.Game.Ui.MainMenu", "Trivo.Game.Level.Session", "C"),
            ("Trivo.Game.Ui.Popups", "Trivo.Game.Live.Chests", "D"),
        ]);
        Assert.Equal(["A (Trivo.Game.Level.Session) uses Trivo.Game.Ui.MainMenu", "B (Trivo.Engine.Core) uses Trivo.Game.App",
            "D (Trivo.Game.Ui.Popups) uses Trivo.Game.Live.Chests"], made);
    }
}

/// <summary>Types that make one reference each, for the check's own test.</summary>
internal static class Fixtures
{
    public sealed class BodyUser
    {
        public static bool MenuShown() => Trivo.Game.Ui.MainMenu.MainMenuScene.Instance != null;
    }

    public sealed class FieldUser
    {
        public Trivo.Game.Profile.PlayerProfile? Profile = null;
    }
}
