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

    /// <summary>The feature contract: what a feature registers and what the hubs (the menu, the level) ask of features through it.</summary>
    private static readonly string[] Contract = ["Trivo.Game.App.Features"];

    /// <summary>
    /// Player data, the connection and analytics are one layer: the profile is written to the server by
    /// the user service, the services log analytics, and the analytics read the profile's counters.
    /// Inside it they may use each other; the layer as a whole stays below every feature and screen.
    /// </summary>
    private static readonly string[] PlayerData = ["Trivo.Game.Profile", "Trivo.Game.Net", "Trivo.Game.Analytics"];

    /// <summary>
    /// The live features use none of each other's code, but for these (using feature, used feature, why).
    /// </summary>
    private static readonly (string From, string To, string Why)[] LiveFeatureUses =
    [
        ("Trivo.Game.Live.DailyChallenge", "Trivo.Game.Live.DailyRewards", "its milestones pay out in the daily rewards' reward record (DailyReward)"),
        ("Trivo.Game.Live.StarRally", "Trivo.Game.Live.DailyRewards", "its rank rewards are claimed in the daily rewards' gift-box popup (ClaimRewardsPopupData, GiftBoxType)"),
        ("Trivo.Game.Live.StarRally", "Trivo.Game.Live.Streaks", "its live leaderboard shows the win streak on the streak meter (WinStreakPanelUI)"),
        ("Trivo.Game.Live.DailyChallenge", "Trivo.Game.Live.Weekly", "its countdown reads like the weekly bar's, and it asks the weekly rules whether the game is online"),
    ];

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
        new("Trivo.Game.App", [.. Features, "Trivo.Game.Ui", .. PlayerData],
            Except: [.. Composition, .. Contract], MayUse: LevelData),
        // The feature contract sits over the shared interface and the player data, and knows no feature, no hub and no composition.
        new("Trivo.Game.App.Features", [.. Features, "Trivo.Game.Ui.MainMenu", .. Composition]),
        // Player data, the connection and analytics (one layer) are below every feature, screen and the contract.
        new("Trivo.Game.Profile", [.. Features, "Trivo.Game.Ui", .. Contract], MayUse: LevelData),
        new("Trivo.Game.Net", [.. Features, "Trivo.Game.Ui", .. Contract], MayUse: LevelData),
        new("Trivo.Game.Analytics", [.. Features, "Trivo.Game.Ui", .. Contract], MayUse: LevelData),
        // The shared interface (popup manager, rewards, layout, sound, look) knows no feature and no menu.
        new("Trivo.Game.Ui", [.. Features, "Trivo.Game.Ui.MainMenu"], Except: ["Trivo.Game.Ui.MainMenu"]),
        // Features meet the main menu only through the bus and the popup manager; app/ composes them.
        new("Trivo.Game.Level", ["Trivo.Game.Ui.MainMenu"]),
        new("Trivo.Game.Live", ["Trivo.Game.Ui.MainMenu", "Trivo.Game.Level"]),
        // The house ad shows the game's items, so it may read their shapes (level/Kinds).
        new("Trivo.Game.Monetisation", ["Trivo.Game.Ui.MainMenu", "Trivo.Game.Level"], MayUse: ["Trivo.Game.Level.Kinds"]),
        new("Trivo.Game.Notifications", ["Trivo.Game.Ui.MainMenu", "Trivo.Game.Level"]),
        // The hubs name no live feature: the menu, the level's result and the session meet them through the contract.
        new("Trivo.Game.Ui.MainMenu", ["Trivo.Game.Live"]),
        new("Trivo.Game.Level.Result", ["Trivo.Game.Live"]),
        new("Trivo.Game.Level.Session", ["Trivo.Game.Live"]),
    ];

    private static readonly Assembly[] Assemblies =
    [
        typeof(Trivo.Engine.Core.App).Assembly,
        typeof(Trivo.Engine.Raylib.RaylibHost).Assembly,
        typeof(Trivo.Game.App.Composition.SplashScene).Assembly,
    ];

    private static bool In(string ns, string part) => ns == part || ns.StartsWith(part + ".", StringComparison.Ordinal);

    /// <summary>The live feature a namespace belongs to ("Trivo.Game.Live.Weekly" for its sub-namespaces too), or null.</summary>
    private static string? LiveFeature(string ns)
    {
        const string live = "Trivo.Game.Live.";
        if (!ns.StartsWith(live, StringComparison.Ordinal)) return null;
        int end = ns.IndexOf('.', live.Length);
        return end < 0 ? ns : ns[..end];
    }

    /// <summary>A live feature that uses another one, unless it is listed with its reason.</summary>
    private static bool CrossesLiveFeatures((string From, string To, string Where) e) =>
        LiveFeature(e.From) is { } from && LiveFeature(e.To) is { } to && from != to
        && !LiveFeatureUses.Any(u => u.From == from && u.To == to);

    /// <summary>The references of these edges that break a rule, one line each.</summary>
    private static List<string> Violations(IEnumerable<(string From, string To, string Where)> edges) =>
        edges.SelectMany(e => Rules
                .Where(r => In(e.From, r.Part) && !(r.Except ?? []).Any(x => In(e.From, x)))
                .Where(r => r.MustNotUse.Any(m => In(e.To, m) && !In(e.From, m)) && !(r.MayUse ?? []).Any(m => In(e.To, m)))
                .Select(_ => $"{e.Where} ({e.From}) uses {e.To}")
                .Concat(CrossesLiveFeatures(e) ? [$"{e.Where} ({e.From}) uses {e.To}"] : []))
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

    [Fact]
    public void TheFeatureRulesCatchWhatTheyForbid()
    {
        // One planted reference per rule that must fail, and the neighbours each rule must let through.
        var made = Violations([
            ("Trivo.Game.Live.Weekly", "Trivo.Game.Live.Chests", "live feature uses another"),
            ("Trivo.Game.Live.EcoDots.Parts", "Trivo.Game.Live.EndlessSale", "live feature's sub-part uses another"),
            ("Trivo.Game.Ui.MainMenu", "Trivo.Game.Live.Streaks", "menu names a feature"),
            ("Trivo.Game.Level.Result", "Trivo.Game.Live.DailyChallenge", "level result names a feature"),
            ("Trivo.Game.Level.Session", "Trivo.Game.Live.Weekly", "session names a feature"),
            ("Trivo.Game.App.Features", "Trivo.Game.Live.EndlessSale", "contract names a feature"),
            ("Trivo.Game.App.Features", "Trivo.Game.App.Composition", "contract names the composition"),
            ("Trivo.Game.Profile", "Trivo.Game.App.Features", "player data uses the contract"),
            ("Trivo.Game.Live.DailyChallenge", "Trivo.Game.Live.Weekly", "listed live use"),
            ("Trivo.Game.Live.Weekly", "Trivo.Game.Live.Weekly.Parts", "a feature's own sub-part"),
            ("Trivo.Game.Live.Weekly", "Trivo.Game.App.Features", "feature uses the contract"),
            ("Trivo.Game.Ui.MainMenu", "Trivo.Game.App.Features", "menu uses the contract"),
            ("Trivo.Game.App.Features", "Trivo.Game.Profile", "contract uses player data"),
            ("Trivo.Game.Profile", "Trivo.Game.Net", "inside the player-data layer"),
            ("Trivo.Game.Analytics", "Trivo.Game.Profile", "inside the player-data layer"),
        ]);
        Assert.Equal([
            "contract names a feature (Trivo.Game.App.Features) uses Trivo.Game.Live.EndlessSale",
            "contract names the composition (Trivo.Game.App.Features) uses Trivo.Game.App.Composition",
            "level result names a feature (Trivo.Game.Level.Result) uses Trivo.Game.Live.DailyChallenge",
            "live feature uses another (Trivo.Game.Live.Weekly) uses Trivo.Game.Live.Chests",
            "live feature's sub-part uses another (Trivo.Game.Live.EcoDots.Parts) uses Trivo.Game.Live.EndlessSale",
            "menu names a feature (Trivo.Game.Ui.MainMenu) uses Trivo.Game.Live.Streaks",
            "player data uses the contract (Trivo.Game.Profile) uses Trivo.Game.App.Features",
            "session names a feature (Trivo.Game.Level.Session) uses Trivo.Game.Live.Weekly",
        ], made);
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
