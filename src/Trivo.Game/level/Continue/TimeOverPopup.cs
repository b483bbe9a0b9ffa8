/*
 * Fills in the time-over variant of ContinueOfferPopup: the overrides hand the base class its
 * texts, icon, event ids and state numbers, and Initialize passes on the counts carried by
 * TimeOverPopupData. RewardText takes its seconds from Reward.Time, while AdText looks them up by
 * the current level's tag.
 */
namespace Trivo.Game.Level.Continue;

using System.Globalization;
using Trivo.Engine.Rendering;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Level.Session;
using Trivo.Game.Ui.Popups;

/// <summary>The level's time ran out: more time for coins or an advertisement, or give up.</summary>
public sealed class TimeOverPopup : ContinueOfferPopup
{
    /// <summary>
    /// StateOf casts these to plain ints, so the base class sees the numbers themselves; reordering
    /// members changes nothing, renumbering does.
    /// </summary>
    public enum State
    {
        TimeOverInitial = 3,
        TimeOverCollectables = 4,
        TimeOverDuckStreak = 16,
        TimeOverStarStreak = 17,
        TimeOverLoseLives = 18,
    }

    public TimeOverPopup() => Type = PopupType.TimeOver;

    protected override string Title => "Time's up!";
    protected override string OfferText => "Get more time and keep going!";
    protected override TextureData OfferIcon => PopupIcons.Clock;
    protected override string? RewardText => "+" + Reward.Time.ToString(CultureInfo.InvariantCulture) + "s";
    protected override string? AdText
    {
        get
        {
            // With no game manager or no current level, the text falls back to the VeryEasy entry.
            var tag = GameManager.Instance?.CurrentLevel?.LevelTag ?? LevelTag.VeryEasy;
            // The clamp keeps a tag outside the table readable: -1 takes the first entry, one past
            // the end the last.
            int t = GameRules.LevelResumeAdTimeReward[Math.Clamp((int)tag, 0, GameRules.LevelResumeAdTimeReward.Length - 1)];
            return "+" + t.ToString(CultureInfo.InvariantCulture) + "s";
        }
    }
    protected override string SuccessToast => "Time added!";
    protected override int CoinsEvent => Events.UIEvents.LevelTimePurchased;
    protected override int AdEvent => Events.UIEvents.LevelTimeAdDone;
    protected override string AdPlacement => "level_resume_timeover";

    protected override int StateOf(GiveUpStep step) => (int)(step switch
    {
        GiveUpStep.DuckStreak => State.TimeOverDuckStreak,
        GiveUpStep.StarStreak => State.TimeOverStarStreak,
        GiveUpStep.Collectables => State.TimeOverCollectables,
        GiveUpStep.LoseLives => State.TimeOverLoseLives,
        _ => State.TimeOverInitial,
    });

    public override void Initialize(PopupData? data)
    {
        // When d is null, all three counts become 0.
        var d = As<TimeOverPopupData>(data);
        Setup(d?.LevelResumeCount ?? 0, d?.Collectable ?? 0, d?.DailyChallengeCollectable ?? 0);
    }
}
