namespace Trivo.Game.Live.Weekly;

using Trivo.Game.App.Features;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>
/// The weekly progression: collectables in the levels of a week fill a bar of milestones with rewards.
/// Without its milestone table or with a bad week's theme (a bad shipped file) the event stays off.
/// </summary>
public sealed class WeeklyFeature : GameFeature
{
    public override string Name => "weekly progression";

    public override void Register(FeatureRegistry features)
    {
        features.Popup(PopupType.WeeklyOnBoarding, static () => new WeeklyOnBoardingPopup());
        features.Popup(PopupType.WeeklyReward, static () => new WeeklyRewardPopup());
        features.MainMenu(static () => new WeeklyMenu());
        features.LevelItems(new LevelItems
        {
            Kind = LevelItemKind.Collectable,
            // The weekly event is sampled once per level: a level started online collects, whatever follows.
            LevelStarting = static () => GameState.Instance.IsWeeklyProgressionActive = ActivePlayer.Profile is { } p && p.IsWeeklyProgressionActive(),
            ItemName = static () => GameState.Instance.IsWeeklyProgressionActive && WeeklyAssetLoader.WeeklyCollectableKind.Length > 0
                ? WeeklyAssetLoader.WeeklyCollectableKind : null,
            CounterIcon = static () => WeeklyAssetLoader.WeeklyCollectableIcon,
            DisplayName = WeeklyAssetLoader.GetName,
            // Two while the double-collectables spell runs.
            Worth = static () => ActivePlayer.Profile?.CollectableIncrement() ?? 1,
        });
        features.LevelEnded(static end =>
        {
            // Collectables count only for a level won that started with the weekly event active.
            if (end is { Won: true, Profile: { } p } && GameState.Instance.IsWeeklyProgressionActive)
                p.AddWeeklyProgressCollectable((ushort)end.Collectables);
        });
        features.ShippedFile(WeeklyProgression.FileName, static bytes => WeeklyProgression.Read(bytes) == null ? "not a milestone table" : null,
            optional: true, turnOff: WeeklyProgression.TurnOff);
        // Every week's theme: a week without its collectable would show a bar that nothing fills.
        foreach (int number in Enumerable.Range(1, WeeklyProgression.ThemeCount).Append(WeeklyProgression.SpecialWeekIndex))
            features.ShippedFile(WeeklyAssetLoader.FileOf(number), bytes => WeeklyAssetLoader.ThemeProblem(number, bytes),
                optional: true, turnOff: WeeklyProgression.TurnOff);
    }
}
