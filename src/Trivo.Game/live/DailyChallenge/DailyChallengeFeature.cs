namespace Trivo.Game.Live.DailyChallenge;

using Trivo.Game.App.Features;
using Trivo.Game.Ui.Popups;

/// <summary>The daily challenge: a day's item to collect in the levels, with milestones that pay out on the main menu.</summary>
public sealed class DailyChallengeFeature : GameFeature
{
    public override string Name => "daily challenge";

    public override void Register(FeatureRegistry features)
    {
        features.Popup(PopupType.CoinChallengeInfo, static () => new CoinChallengeInfoPopup());
        features.Popup(PopupType.BoosterBonanzaInfo, static () => new BoosterBonanzaInfoPopup());
        features.Popup(PopupType.CoinJarOpen, static () => new CoinJarOpenPopup());
        features.Popup(PopupType.BoosterBonanzaReward, static () => new BoosterBonanzaRewardPopup());
        features.MainMenu(static () => new DailyChallengeMenu());
        features.LevelItems(new LevelItems
        {
            Kind = LevelItemKind.ChallengeItem,
            // The item of today's challenge while it runs and is not complete.
            ItemName = static () => DailyChallengeManager.Instance is { IsActiveForLevels: true, CurrentChallenge: { } c } ? c.InGameObject : null,
            Count = static random => DailyChallengeManager.Instance?.GetSpawnCount(random) ?? 0,
            // The booster bonanza reports its items in the last field.
            Analytics = static () => DailyChallengeManager.Instance is { IsDailyChallengeOngoing: true } m
                ? (true, m.CurrentChallenge?.Type == DailyChallengeType.BoosterBonanza) : (false, false),
        });
        features.LevelEnded(static end =>
        {
            if (end is { Won: true, Profile: { } p })
                p.DailyChallengeItemCollected = (ushort)Math.Min(ushort.MaxValue, p.DailyChallengeItemCollected + end.ChallengeItems);
        });
        // Without its challenges there is nothing to collect: the menu and the levels leave the challenge out.
        features.ShippedFile(DailyChallengeManager.FileName, static bytes => DailyChallengeDescriptor.Load(bytes).Count > 0 ? null : "no challenges",
            optional: true, turnOff: static () => { });
    }
}
