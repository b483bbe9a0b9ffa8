/*
 * Follows the campaign from the ad's creative name to the certificate on screen. EcoDotsData holds
 * the state and its file, EcoCertificateFlow registers a choice and then fetches the image through
 * EcoCertificateClient, and EcoDotPopup drives that from the menu. PendingAllocation links the
 * steps: it keeps the chosen allocation while registration fails and drops to 0 once the partner
 * has accepted it. Data and flow are tested on a bare TestEngine, bar and popup on a MenuFixture,
 * with StandInPartner answering the requests and failing as many as it is told to.
 */
namespace Trivo.Tests.EcoDots;

using System.Text.Json;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Live.EcoDots;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;
using Trivo.Tests.Analytics;
using Trivo.Tests.MainMenu;
using Trivo.Tests.Support;

/// <summary>The eco-dots campaign: detection, its file, the menu bar, the certificate request and its popup.</summary>
[Collection("Engine")]
public class EcoDotsTests
{
    /// <summary>
    /// The marker may stand anywhere in the name but its case counts: "zezized" does not switch the
    /// campaign on. The creative is looked at before the ad group, and the name that matched is
    /// logged whole; a null in the last column means no event is expected.
    /// </summary>
    [Theory]
    [InlineData("", "spring_ZeziZed_2", true, "spring_ZeziZed_2")]
    [InlineData("video_ZeziZed", "other", true, "video_ZeziZed")]
    [InlineData("video_a", "group_b", false, null)]
    [InlineData("zezized", "", false, null)]
    public void The_campaign_is_taken_from_the_creative_or_else_the_ad_group(string creative, string group, bool on, string? logged)
    {
        using var f = new MenuFixture();
        var services = new RecordingServices();
        // Installed before the attribution is set, because the first-open event is logged during
        // that call.
        services.Install();
        int updates = 0;
        // Kept in a variable so that RemoveListener gets the same delegate that Listen was given.
        Action<EventData> count = _ => updates++;
        EventManager.Instance.Listen(Events.UIEvents.EcoDotsUpdated, count);
        f.Profile.SetAttributionValues(true, "net", "camp", creative, group, "ad");
        EventManager.Instance.RemoveListener(Events.UIEvents.EcoDotsUpdated, count);

        var data = GameState.Instance.EcoDotsData;
        Assert.Equal(on, data.IsEcoDotsCreativeEnabled());
        // The update event comes once when the campaign switches on and not at all when the names
        // do not match.
        Assert.Equal(on ? 1 : 0, updates);
        var opens = services.AnalyticsEvents.Where(e => e.Name.Contains("zezized_first_open")).ToList();
        if (logged == null) Assert.Empty(opens);
        else Assert.Contains(Assert.Single(opens).Parameters, p => p.Key == "creative_name" && p.Value == logged);

        // The file holds it for the next run.
        var reloaded = new EcoDotsData();
        reloaded.LoadFromFile(reloaded.FilePath);
        Assert.Equal(on, reloaded.IsEcoDotsCreativeEnabled());
    }

    [Fact]
    public void A_missing_or_damaged_file_starts_the_campaign_off_and_writes_a_fresh_one()
    {
        using var host = new TestEngine();
        var data = new EcoDotsData();
        Assert.False(File.Exists(data.FilePath));
        // Loading from a path with no file is a normal first start: the defaults stay and are
        // written out at once.
        data.LoadFromFile(data.FilePath);
        Assert.True(File.Exists(data.FilePath));
        Assert.Equal((false, false, EcoDataAdCreative.None, 0), (data.EcoDotsEnabled, data.EcoDotsShowed, data.EcoDotsAdCreative, data.PendingAllocation));

        // Values unlike the defaults go in first, so that a disabled campaign after the reload
        // shows the cut file was not used.
        data.SetEcoDotsAdCreative("x_ZeziZed");
        data.SetPendingAllocation(14);
        // Keeping the first 6 bytes imitates a write that was broken off.
        File.WriteAllBytes(data.FilePath, File.ReadAllBytes(data.FilePath)[..6]);
        var damaged = new EcoDotsData();
        damaged.LoadFromFile(damaged.FilePath);
        Assert.False(damaged.IsEcoDotsCreativeEnabled());
        // The unreadable file is set aside under a .corrupt name, not thrown away.
        Assert.True(File.Exists(damaged.FilePath + ".corrupt"));
    }

    [Fact]
    public void The_bar_counts_towards_level_forty_shows_the_introduction_once_and_then_gives_way_to_the_choice()
    {
        using var f = new MenuFixture();
        var data = GameState.Instance.EcoDotsData;
        data.SetEcoDotsAdCreative("a_ZeziZed");
        f.Profile.CurrentLevel = 12;
        f.Open(settle: false);
        f.Step(3);
        var bar = EcoDotComponent.Instance!;
        Assert.True(bar.ProgressObject.Visible);
        // The text counts the levels behind the player, 12 - 1 = 11 of 40. The slider runs on a
        // scale of its own, 18 of 46 at the same level, so the two are checked separately.
        Assert.Equal("11 / 40", bar.ProgressText);
        Assert.Equal((18f, 46f), (bar.SliderValue, bar.SliderMaxValue));
        // The flag is set as soon as the bar is up, before the introduction popup has been waited
        // for.
        Assert.True(data.EcoDotsShowed);
        f.StepUntil(() => f.Popups.TopPopup is EcoDotInfoPopup, 10f, "the introduction");

        // Clears the introduction, so the popup found after the second opening belongs to that
        // opening.
        f.Popups.ForceCloseAll();
        f.Profile.CurrentLevel = 41;
        f.Open(settle: false);
        f.Step(3);
        // Read again because the menu was reopened; the earlier reference may belong to the
        // previous one.
        bar = EcoDotComponent.Instance!;
        Assert.False(bar.ProgressObject.Visible);
        f.StepUntil(() => f.Popups.TopPopup is EcoDotPopup, 10f, "the impact choice");
    }

    [Fact]
    public void The_request_body_is_the_partner_format_and_a_failed_request_keeps_the_choice_until_one_succeeds_once()
    {
        using var host = new TestEngine();
        using var partner = new StandInPartner { FailCertificates = 1 };
        var settings = EcoDotsSettings.For(partner.BaseAddress, "123-0a1b2c3d", "0123456789abcdef0123456789abcdef");
        using var client = new EcoCertificateClient(settings);
        // Compared as exact text, so the names, their case and the order of the fields are all
        // part of the contract: reordering the body's properties breaks this test.
        Assert.Equal("""{"AppToken":"123-0a1b2c3d","ImpactQty":1,"AllocationId":5,"RemoteUserId":"Tag42"}""",
            EcoCertificateClient.SerializeBody(client.Body(5, "Tag42")));

        var data = new EcoDotsData();
        data.LoadFromFile(data.FilePath);
        var flow = new EcoCertificateFlow(data, client);
        Assert.Equal(EcoCertificateFlow.Outcome.Failed, Run(flow, 5));
        // The partner refused, so the choice stays pending and can be sent again.
        Assert.Equal(5, data.PendingAllocation);
        var sent = Assert.Single(partner.Requests);
        // The third settings argument travels as the request's auth token and does not appear in
        // the body.
        Assert.Equal(("POST", "/api/v1/certificate/add", "application/json", "0123456789abcdef0123456789abcdef"),
            (sent.Method, sent.Path, sent.ContentType, sent.AuthToken));
        Assert.Equal("""{"AppToken":"123-0a1b2c3d","ImpactQty":1,"AllocationId":5,"RemoteUserId":"Tag42"}""", sent.Body);

        // Registered, but the image fails: the next try fetches only the image.
        partner.FailImages = 1;
        Assert.Equal(EcoCertificateFlow.Outcome.Failed, Run(flow, 5));
        Assert.Equal(0, data.PendingAllocation);
        Assert.EndsWith("/certificate.png", data.CertificateImageUrl);
        Assert.Equal(EcoCertificateFlow.Outcome.Shown, Run(flow, 5));
        // Three runs, two registrations: the first was refused, the second accepted, and the third
        // found a stored image address and went straight to the image.
        Assert.Equal(2, partner.Count("/api/v1/certificate/add"));
        Assert.Equal((4, 3), (flow.Certificate!.Width, flow.Certificate.Height));
        // Pixels holds four bytes per pixel, row by row, at (y * width + x) * 4 + channel. Here
        // that is byte 16, the first channel at the start of row 1, and below it byte 33, the
        // second channel at the start of row 2; swapped rows or channels would miss them.
        Assert.Equal((byte)255, flow.Certificate.Pixels[(1 * 4 + 0) * 4]);
        Assert.Equal((byte)200, flow.Certificate.Pixels[(2 * 4 + 0) * 4 + 1]);
    }

    /// <summary>
    /// One whole try: Start begins it, Wait blocks for up to 20 seconds and Poll hands over the
    /// outcome. Asserting on Wait makes a hanging request fail here and not as a puzzling outcome
    /// in the caller.
    /// </summary>
    private static EcoCertificateFlow.Outcome Run(EcoCertificateFlow flow, int allocation)
    {
        flow.Start(allocation, "Tag42");
        Assert.True(flow.Wait(TimeSpan.FromSeconds(20)));
        return flow.Poll();
    }

    /// <summary>
    /// Plain http passes for the loopback address and is refused for another host; https passes for
    /// a named host. Another scheme, or a name with no scheme at all, is refused.
    /// </summary>
    [Theory]
    [InlineData("https://partner.example/", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("http://partner.example/", false)]
    [InlineData("ftp://partner.example/", false)]
    [InlineData("partner.example", false)]
    public void Only_https_or_this_machine_may_be_the_partner(string host, bool allowed) =>
        Assert.Equal(allowed, EcoDotsSettings.IsAllowedHost(host, out _));

    [Fact]
    public void The_popup_asks_for_a_choice_waits_while_sending_and_shows_the_certificate()
    {
        var clock = new Trivo.Engine.Time.FakeClock(new DateTime(2026, 12, 23, 10, 0, 0, DateTimeKind.Utc));
        using var f = new MenuFixture(clock);
        using var partner = new StandInPartner { FailCertificates = 1 };
        // Replaces the connection check, so the test does not depend on the machine's network.
        EcoDotPopup.IsOnline = static () => true;
        EcoDotPopup.ClientFactory = () => new EcoCertificateClient(EcoDotsSettings.For(partner.BaseAddress));
        try
        {
            var data = GameState.Instance.EcoDotsData;
            data.SetEcoDotsAdCreative("a_ZeziZed");
            f.Profile.CurrentLevel = 41;
            f.Open(settle: false);
            f.StepUntil(() => f.Popups.TopPopup is EcoDotPopup { Animating: false }, 10f, "the impact choice");
            var popup = (EcoDotPopup)f.Popups.TopPopup!;

            // Continue without a selection brings a toast and sends nothing.
            popup.OnClickContinue();
            Assert.Equal("Select an Option", ToastUI.Instance!.Message);
            Assert.Empty(partner.Requests);

            popup.OnClickTab(EcoDotPopup.EcoType.Turtle);
            popup.OnClickContinue();
            // Checked without a step in between: the popup turns busy within the click itself,
            // which is what makes the second click below get a toast. The two bodies counted at
            // the end show that this click sent nothing.
            Assert.True(popup.IsBusy);
            Assert.Equal("WAIT", popup.ContinueButton.Label.Content);
            popup.OnClickContinue();
            Assert.Equal("Wait!!", ToastUI.Instance.Message);

            // The first try fails: the popup goes, the choice stays, the campaign is not done.
            f.StepUntil(() => f.Popups.TopPopup == null, 20f, "the failed try closing the popup");
            Assert.Equal("Something Went Wrong!!", ToastUI.Instance.Message);
            Assert.Equal(14, data.PendingAllocation);
            Assert.False(data.EcoDotsEnabled);

            // A visit the next day: the popup comes back with the turtle and sends it by itself.
            clock.Advance(TimeSpan.FromDays(1));
            f.Open(settle: false);
            f.StepUntil(() => f.Popups.TopPopup is EcoDotPopup { IsCertificateShown: true }, 20f, "the certificate");
            // Fetched again, since the failed try closed the popup held until now.
            popup = (EcoDotPopup)f.Popups.TopPopup!;
            // Nobody clicked a tab this time; the selection comes back from the pending allocation
            // 14.
            Assert.Equal(EcoDotPopup.EcoType.Turtle, popup.Selected);
            Assert.True(popup.CertificateImage.Visible);
            Assert.NotNull(popup.CertificateImage.Texture);
            Assert.Equal(EcoDotPopup.ClaimedState, popup.AnimatorState);
            Assert.True(data.EcoDotsEnabled);
            // Image downloads are recorded too, so the list is narrowed to the certificate path.
            // One 14 is the failed try, the other the next day's.
            var bodies = partner.Requests.Where(r => r.Path == EcoCertificateClient.CertificatePath).Select(r => JsonDocument.Parse(r.Body).RootElement.GetProperty("AllocationId").GetInt32());
            Assert.Equal([14, 14], bodies);
        }
        finally
        {
            // The hooks are static and outlive the fixture, so they are set back even when an
            // assertion fails; otherwise later tests would call a partner that has been disposed.
            EcoDotPopup.IsOnline = static () => NoInternetPopup.IsConnected();
            EcoDotPopup.ClientFactory = static () => new EcoCertificateClient(EcoDotsSettings.Load());
        }
    }
}
