/*
 * Runs the main menu with the eco-dots campaign switched on and checks how it shares the screen,
 * what it does offline and how often it retries. A test builds its fixture first, then sets the
 * static hooks (NoInternetPopup.IsConnected, EcoDotPopup.IsOnline, EcoDotPopup.ClientFactory) and
 * the campaign data, and opens the menu last, because the menu decides what to show from that
 * state. StandInPartner takes the place of the certificate server and records what reaches it, so
 * a test can count requests as well as look at popups.
 */
namespace Trivo.Tests.EcoDots;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Level.Content;
using Trivo.Game.Live.DailyChallenge;
using Trivo.Game.Live.EcoDots;
using Trivo.Game.Live.Weekly;
using Trivo.Game.Profile;
using Trivo.Game.Ui.MainMenu;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Tests.Layout;
using Trivo.Tests.MainMenu;

/// <summary>
/// xUnit runs the tests of one collection one after another; they share GameState.Instance and the
/// static popup hooks, so running in parallel would mix their state.
/// </summary>
[Collection("Engine")]
public class EcoDotsMenuTests
{
    [Theory]
    [MemberData(nameof(PopupLayoutAuditTests.PortraitWindows), MemberType = typeof(PopupLayoutAuditTests))]
    public void A_campaign_player_on_level_35_sees_the_eco_dots_the_weekly_bar_and_a_readable_challenge_icon(int width, int height)
    {
        // The window size goes both to the fixture and to the audit below, so the layout is judged
        // against the size it was built for.
        var size = new Vector2(width, height);
        using var f = new LayoutAuditFixture(size);
        NoInternetPopup.IsConnected = static () => true;
        WeeklyProgression.Init();
        var p = f.Profile;
        p.CurrentLevel = 35;
        p.WeeklyProgressionIndex = WeeklyProgression.WeeklyProgressionIndex();
        p.PreviousLoginTime = UnixTime.Now();
        GameState.Instance.EcoDotsData.SetEcoDotsAdCreative("a_ZeziZed");
        GameState.Instance.EcoDotsData.SetEcoDotsShowed(true);
        DailyChallengeManager.Make().IsNewChallengeJustStarted = false;
        LevelManager.UpdateCurrentLevel();
        App.Scenes.LoadScene((int)SceneNames.MainMenu);
        // Wait for the entry to finish before measuring, or the rectangles could be those of parts
        // still on the move.
        f.StepUntil(() => MainMenuScene.Instance is { IsEntering: false }, 8f, "the menu's entry");
        var menu = MainMenuScene.Instance!;
        var weekly = menu.Part<WeeklyMenu>()!.Weekly;
        var eco = EcoDotComponent.Instance!.ProgressObject;
        var icon = menu.Part<DailyChallengeMenu>()!.DailyChallenge;
        Assert.True(weekly.Visible && eco.Visible && icon.Visible);
        var shared = weekly.ScreenRect.Intersect(eco.ScreenRect);
        // The area of the intersection decides: bars that merely touch share an edge, one side of
        // the intersection is 0 and the product is 0, which passes.
        Assert.True(shared.Width * shared.Height == 0f, $"eco dots {eco.ScreenRect} over the weekly bar {weekly.ScreenRect}");

        var findings = LayoutAudit.Check(menu.View.Canvas.Root, size);
        Assert.True(findings.Count == 0, $"{width}x{height}:\n" + LayoutAudit.Describe(findings));
        // As large as the other side icons' names may shrink to, and in full.
        Assert.True(icon.Title.ResolvedFontSize >= 18f, $"the challenge's name at {icon.Title.ResolvedFontSize}");
    }

    private static void Campaign(MenuFixture f)
    {
        // Level 41 lies past the bar's goal of 40, so the menu offers the impact choice instead of
        // the progress bar. Call this after the fixture exists, since it writes to the shared
        // GameState, and before opening the menu.
        var data = GameState.Instance.EcoDotsData;
        data.SetEcoDotsAdCreative("a_ZeziZed");
        data.SetEcoDotsShowed(true);
        f.Profile.CurrentLevel = 41;
    }

    [Fact]
    public void Offline_continue_asks_for_the_game_connection_and_sends_nothing()
    {
        using var f = new MenuFixture();
        using var partner = new StandInPartner();
        // The client points at the recording partner even though nothing should be sent: a request
        // that slipped out would show up in partner.Requests.
        EcoDotPopup.ClientFactory = () => new EcoCertificateClient(EcoDotsSettings.For(partner.BaseAddress));
        NoInternetPopup.IsConnected = static () => false; // as with --offline, whatever the machine's network
        Campaign(f);
        f.Open(settle: false);
        f.StepUntil(() => f.Popups.TopPopup is EcoDotPopup { Animating: false }, 10f, "the impact choice");
        var popup = (EcoDotPopup)f.Popups.TopPopup!;
        popup.OnClickTab(EcoDotPopup.EcoType.Tree);
        popup.OnClickContinue();
        f.Step(2);
        Assert.True(f.Popups.IsOpen(PopupType.NoInternet));
        // Not busy means the popup under the connection notice has not gone into its sending
        // state.
        Assert.False(popup.IsBusy);
        Assert.Empty(partner.Requests);
    }

    /// <summary>
    /// The zones make the local day and the UTC day disagree. In Honolulu (UTC-10) 23:00 on the
    /// 25th and 02:30 on the 26th are 09:00 and 12:30 UTC on the same 26th, so a day counted in UTC
    /// would miss the second try. Berlin adds a change of offset between the two tries.
    /// </summary>
    public static TheoryData<string> Zones => new() { "Pacific/Honolulu", "Asia/Kolkata", "Pacific/Kiritimati", "Europe/Berlin" };

    [Theory]
    [MemberData(nameof(Zones))]
    public void With_the_partner_out_of_reach_the_choice_is_tried_again_once_a_day_and_told_once(string zoneId)
    {
        var zone = TimeZoneInfo.FindSystemTimeZoneById(zoneId);
        // The kind must be Unspecified: ConvertTimeToUtc throws when a Utc or Local time comes
        // with a zone that does not match it.
        DateTime At(int day, int hour, int minute) => TimeZoneInfo.ConvertTimeToUtc(new DateTime(2025, 10, day, hour, minute, 0, DateTimeKind.Unspecified), zone);
        // Saturday 25 October, late evening; Europe leaves summer time in the night after.
        var clock = new FakeClock(At(25, 23, 0), zone);
        using var f = new MenuFixture(clock);
        // 100 failures are far more than the two tries made here, so no request of this test
        // succeeds.
        using var partner = new StandInPartner { FailCertificates = 100 };
        EcoDotPopup.IsOnline = static () => true;
        EcoDotPopup.ClientFactory = () => new EcoCertificateClient(EcoDotsSettings.For(partner.BaseAddress));
        Campaign(f);
        var data = GameState.Instance.EcoDotsData;

        f.Open(settle: false);
        f.StepUntil(() => f.Popups.TopPopup is EcoDotPopup { Animating: false }, 10f, "the impact choice");
        var popup = (EcoDotPopup)f.Popups.TopPopup!;
        popup.OnClickTab(EcoDotPopup.EcoType.Turtle);
        popup.OnClickContinue();
        f.StepUntil(() => f.Popups.TopPopup == null, 20f, "the failed try closing the popup");
        Assert.Equal(("Something Went Wrong!!", true), (ToastUI.Instance!.Message, ToastUI.Instance.IsShowing));
        // 14 is the turtle's allocation; it stays pending after the failure, and the next day's
        // try starts from it.
        Assert.Equal(14, data.PendingAllocation);

        // Later the same evening: the menu leaves the partner alone.
        clock.UtcNow = At(25, 23, 50);
        f.Open(settle: false);
        // Nothing is expected to happen, so there is no condition to wait for; five seconds give
        // an unwanted popup or request time to appear.
        f.StepSeconds(5f);
        Assert.Null(f.Popups.TopPopup);
        Assert.Equal(1, partner.Count(EcoCertificateClient.CertificatePath));

        // The next day the kept choice goes out again by itself; failing, it closes without another toast.
        clock.UtcNow = At(26, 2, 30);
        f.Open(settle: false);
        // The request is awaited before the empty popup stack. Just after opening no popup may be
        // up yet, so the second wait alone could pass before the try had begun.
        f.StepUntil(() => partner.Count(EcoCertificateClient.CertificatePath) == 2, 20f, "the day's try");
        f.StepUntil(() => f.Popups.TopPopup == null, 20f, "the day's try closing the popup");
        Assert.False(ToastUI.Instance.IsShowing);
        Assert.False(data.EcoDotsEnabled);

        // Still the 26th on the local clock, so the count stays at 2. In Honolulu this is 08:00
        // UTC on the 27th, where a day counted in UTC would send a third request.
        clock.UtcNow = At(26, 22, 0);
        f.Open(settle: false);
        f.StepSeconds(5f);
        Assert.Null(f.Popups.TopPopup);
        Assert.Equal(2, partner.Count(EcoCertificateClient.CertificatePath));
    }
}
