namespace Trivo.Game.App.Features;

using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>
/// What the features brought, in the order of the feature list: their popups, their parts of the main
/// menu, their level-end handling, the bot's answers to their popups, their save files and their
/// shipped files. Filled once, when the game's code loads, and only read after that.
/// </summary>
public sealed class FeatureRegistry
{
    private readonly List<GameFeature> _features = new();
    private readonly List<(GameFeature Feature, PopupType Type)> _popups = new();
    private readonly List<(GameFeature Feature, Func<MenuPart> Make)> _menuParts = new();
    private readonly List<(GameFeature Feature, Action<LevelEnd> Handle)> _levelEnd = new();
    private readonly List<Func<BasePopup, (bool Answers, UiElement? Press)>> _botAnswers = new();
    private readonly List<ShippedFile> _shipped = new();
    private readonly List<(GameFeature Feature, LevelItems Items)> _levelItems = new();
    private GameFeature? _registering;

    /// <summary>Registers every feature in turn; the list's order is the order of their menu steps and level-end handling.</summary>
    public FeatureRegistry(IEnumerable<GameFeature> features)
    {
        foreach (var feature in features)
        {
            if (_features.Any(f => f.GetType() == feature.GetType())) throw new ArgumentException(feature.Name + " is listed twice", nameof(features));
            _features.Add(feature);
            _registering = feature;
            feature.Register(this);
        }
        _registering = null;
    }

    public IReadOnlyList<GameFeature> Features => _features;
    public IReadOnlyList<ShippedFile> ShippedFiles => _shipped;
    private GameFeature Registering => _registering ?? throw new InvalidOperationException("features register while the feature list is read");

    // ---- what a feature registers ----

    /// <summary>A popup kind and how to make one; the popup manager opens it by its kind.</summary>
    public void Popup(PopupType type, Func<BasePopup> make)
    {
        if (_popups.FirstOrDefault(p => p.Type == type) is { Feature: { } other })
            throw new ArgumentException(type + " is " + other.Name + "'s popup already", nameof(type));
        _popups.Add((Registering, type));
        PopupTemplates.Register(type, make);
    }

    /// <summary>
    /// How the bot answers a popup of the feature that has a real choice (the others are moved on
    /// with their <see cref="BasePopup.MoveOnButton"/>): the element to press, or null to wait.
    /// </summary>
    public void BotAnswer<T>(Func<T, UiElement?> answer) where T : BasePopup
    {
        _ = Registering;
        _botAnswers.Add(popup => popup is T mine ? (true, answer(mine)) : (false, null));
    }

    /// <summary>The feature's part of the main menu, made afresh for every visit.</summary>
    public void MainMenu(Func<MenuPart> make)
    {
        _menuParts.Add((Registering, make));
    }

    /// <summary>What the feature does when a level attempt ends (won or not), after the level's own result.</summary>
    public void LevelEnded(Action<LevelEnd> handle) => _levelEnd.Add((Registering, handle));

    /// <summary>Items the feature puts into the levels; one registration per kind of item.</summary>
    public void LevelItems(LevelItems items)
    {
        if (_levelItems.Any(i => i.Items.Kind == items.Kind)) throw new ArgumentException("another feature already puts " + items.Kind + " items into the levels", nameof(items));
        _levelItems.Add((Registering, items));
    }

    /// <summary>The feature's save file, made with every game state and loaded after the profile.</summary>
    public void SaveFile<T>(Func<GameState, T> make, Action<T> load) where T : DataFilePattern
    {
        _ = Registering;
        GameState.RegisterSaveFile(make, load);
    }

    /// <summary>A data file the feature ships; an optional one that is missing or bad turns the feature off through <paramref name="turnOff"/>.</summary>
    public void ShippedFile(string relativePath, Func<byte[], string?> problem, bool optional = false, Action? turnOff = null)
    {
        if (optional && turnOff == null) throw new ArgumentException("an optional file needs a way to turn its feature off", nameof(turnOff));
        _shipped.Add(new ShippedFile(Registering.Name, relativePath, problem, optional, turnOff));
    }

    // ---- what the game reads ----

    /// <summary>The features this engine turned off (a bad optional file).</summary>
    private sealed class Switches
    {
        public readonly HashSet<GameFeature> Off = new();
    }

    public bool IsOn(GameFeature feature) => !App.State<Switches>().Off.Contains(feature);

    /// <summary>Turns a feature off for this engine: its menu part and its level-end handling are left out from now on.</summary>
    public void TurnOff(string featureName)
    {
        foreach (var feature in _features.Where(f => f.Name == featureName))
            if (App.State<Switches>().Off.Add(feature)) TrivoLogger.LogWarning(LogTags.Core, "{0} is turned off", feature.Name);
    }

    /// <summary>Every feature's part of the main menu for one visit, in list order.</summary>
    public MenuPart[] MakeMenuParts() => [.. _menuParts.Where(p => IsOn(p.Feature)).Select(p => p.Make())];

    /// <summary>The items the features that are on put into the levels.</summary>
    public IReadOnlyList<LevelItems> ItemsInLevels() => [.. _levelItems.Where(i => IsOn(i.Feature)).Select(i => i.Items)];

    /// <summary>Tells each feature that is on, in list order, how the level attempt ended.</summary>
    public void OnLevelEnded(LevelEnd end)
    {
        foreach (var (feature, handle) in _levelEnd)
            if (IsOn(feature)) handle(end);
    }

    /// <summary>The bot's answer to a popup that has one registered (first match in list order); false when none has.</summary>
    public bool TryAnswerBot(BasePopup popup, out UiElement? press)
    {
        foreach (var answer in _botAnswers)
        {
            (bool answers, press) = answer(popup);
            if (answers) return true;
        }
        press = null;
        return false;
    }
}
