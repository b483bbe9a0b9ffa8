/*
 * Checks when the menu invites a player to connect an account, what the invitation's buttons do,
 * how settings lead to it, and what the support mail contains. The popup tests run headless in a
 * fixture: they click by calling the popup's handlers, then step frames so that queued popups and
 * animations move on. Several hooks are static (DesktopSignIn.Prompt, NoInternetPopup.IsConnected,
 * DeviceDetails.SystemRoot), so each test that depends on one sets it before the action that reads
 * it.
 */
namespace Trivo.Tests.Accounts;

using Trivo.Engine.Core;
using Trivo.Engine.Time;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Accounts;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.MainMenu;
using Trivo.Tests.Popups;
using Xunit;

/// <summary>The invitation to connect an account on the menu, its buttons, settings' way to it, and the support mail.</summary>
public class AccountScreensTests
{
    /// <summary>
    /// Counts a queued invitation as well as an open one, because another popup may hold the screen
    /// when the menu opens.
    /// </summary>
    private static bool Invited(MenuFixture f) =>
        f.Popups.IsOpen(PopupType.LetsConnect) || f.Popups.Waiting.Any(c => c.Type == PopupType.LetsConnect);

    /// <summary>
    /// Levels 25 and 40 are multiples of five, where the session count doesn't matter: 25 invites
    /// in session 3, although level 22 in session 3 does not. Level 19 fails on level alone, and in
    /// the third row only the signed-in account stops the invitation.
    /// </summary>
    public static TheoryData<int, uint, bool, bool> Visits => new()
    {
        // level, session count, an account signed in, invited
        { 25, 3, false, true },
        { 19, 4, false, false },
        { 25, 4, true, false },
        { 40, 7, false, true },
    };

    [Theory]
    [MemberData(nameof(Visits))]
    public void The_menu_invites_players_from_level_20_without_an_account(int level, uint sessions, bool signedIn, bool invited)
    {
        using var f = new MenuFixture(new FakeClock(new DateTime(2027, 1, 7, 12, 0, 0, DateTimeKind.Utc)));
        f.Profile.CurrentLevel = (ushort)level;
        f.Profile.SessionCount = sessions;
        // Must be set before the menu opens, since the invitation is decided during the visit that
        // follows.
        if (signedIn) GameState.Instance.UserManager.AccountSystem.GoogleId = "acc-1";
        f.Open();
        f.StepSeconds(1f);
        Assert.Equal(invited, Invited(f));
    }

    [Fact]
    public void Outside_fifth_levels_the_invitation_waits_for_the_first_visit_of_every_second_session()
    {
        using var f = new MenuFixture(new FakeClock(new DateTime(2027, 1, 7, 12, 0, 0, DateTimeKind.Utc)));
        var shown = new List<bool>();
        // Each entry is one menu visit at level 22, which is no multiple of five. Session 3 gives
        // no, the first visit in 4 gives yes, the second visit in 4 gives no, 5 gives no and 6
        // gives yes. The differing answers for 4 show that ShouldInvite remembers the session it
        // invited in, so an extra call would use up the invitation.
        foreach (uint session in new uint[] { 3, 4, 4, 5, 6 })
        {
            f.Profile.CurrentLevel = 22;
            f.Profile.SessionCount = session;
            shown.Add(SignInInvitation.ShouldInvite(f.Profile));
        }
        Assert.Equal([false, true, false, false, true], shown);
    }

    [Fact]
    public void Its_buttons_start_the_sign_in_online_and_explain_the_missing_connection_offline()
    {
        using var f = new PopupFlowFixture();
        var opened = new List<string>();
        // Records the provider and never calls done, so no sign-in completes here and the popup's
        // buttons can be pressed one after the other.
        DesktopSignIn.Prompt = (provider, done) => opened.Add(provider);
        bool online = false;
        // The lambda reads the local variable at each call, so setting online to true later
        // changes the answer without replacing the hook.
        NoInternetPopup.IsConnected = () => online;

        var popup = f.Open<LetsConnectPopup>(PopupType.LetsConnect);
        popup.OnClickPrimary();
        f.Step();
        Assert.True(f.Popups.IsOpen(PopupType.NoInternet));
        Assert.Empty(opened);
        f.Popups.GetOpen<NoInternetPopup>(PopupType.NoInternet)!.ForceClose();
        f.Popups.Close(PopupType.NoInternet);
        f.StepSeconds(0.5f);

        online = true;
        popup.OnClickPrimary();
        popup.OnClickSocial();
        // Exactly two entries, in click order: the offline click must not have left a sign-in
        // behind that starts once the connection is back.
        Assert.Equal([DesktopSignIn.GamesServiceName, DesktopSignIn.SocialName], opened);

        // A sign-in while it is shown ticks its button and turns it off.
        GameState.Instance.UserManager.AccountSystem.GoogleId = "acc-1";
        // Setting GoogleId tells the open popup nothing; the event is what makes it refresh. The
        // social button stays usable because the two providers are linked separately.
        EventManager.Instance.Dispatch(Events.AccountSystemEvents.GoogleLogInEvent);
        Assert.True(popup.GoogleLoggedIn.Visible);
        Assert.False(popup.GoogleLogin.Interactable);
        Assert.True(popup.FaceBookLogIn.Interactable);
    }

    [Fact]
    public void Save_your_progress_in_settings_opens_the_invitation()
    {
        using var f = new PopupFlowFixture();
        var settings = f.Open<SettingsPopup>(PopupType.Settings);
        settings.OnClickSaveProgress();
        f.StepSeconds(1f);
        Assert.True(f.Popups.IsOpen(PopupType.LetsConnect));
        Assert.False(f.Popups.IsOpen(PopupType.Settings));
    }

    [Fact]
    public void The_support_mail_names_the_model_processor_video_memory_and_graphics_but_not_the_machine()
    {
        using var f = new PopupFlowFixture();
        string root = Path.Combine(Path.GetTempPath(), "trivo-sys-" + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            // Builds a small imitation of the Linux /sys and /proc trees under root, creating the
            // parent folders of each file first.
            void Write(string relative, string text)
            {
                string path = Path.Combine(root, relative);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllText(path, text);
            }
            Write("sys/devices/virtual/dmi/id/sys_vendor", "LENOVO\n");
            Write("sys/devices/virtual/dmi/id/product_name", "ThinkPad X1\n");
            Write("proc/cpuinfo", "processor\t: 0\nvendor_id\t: GenuineIntel\nmodel name\t: Intel(R) Core(TM) i7-8550U CPU @ 1.80GHz\n");
            // The file holds bytes and the mail shows mebibytes: 8589934592 / 1048576 = 8192. The
            // second card has no such file, so it must not disturb the result.
            Write("sys/class/drm/card0/device/mem_info_vram_total", "8589934592\n");
            Write("sys/class/drm/card1/device/other", "");
            DeviceDetails.SystemRoot = root;

            string mail = ExternalLinks.SupportMail("Tiger#12");
            Assert.StartsWith("mailto:" + ExternalLinks.SupportAddress + "?subject=Support&body=", mail);
            // Spaces have to be written as %20: in a mailto link a plus sign is a literal plus,
            // and the reader would see it in the text.
            Assert.DoesNotContain("+", mail);
            // The 6 is the length of "&body=", so the slice starts at the first character of the
            // body.
            string body = Uri.UnescapeDataString(mail[(mail.IndexOf("&body=", StringComparison.Ordinal) + 6)..]);
            string[] lines = body.Split('\n');
            Assert.Equal("-- ", lines[0]);
            Assert.Equal("PlayerId: Tiger#12", lines[1]);
            Assert.Contains("Device: LENOVO ThinkPad X1 ", lines);
            Assert.Contains("Video Memory: 8192 ", lines);
            Assert.Contains("CPU: Intel(R) Core(TM) i7-8550U CPU @ 1.80GHz ", lines);
            Assert.Contains("GPU: None ", lines); // headless: nothing is drawn
            // No memory figure is written under root, so only the shape of the line is checked.
            Assert.Matches(@"^Memory: \d+ $", lines.Single(l => l.StartsWith("Memory: ", StringComparison.Ordinal)));
            // The identifier labels are removed first, so a machine name that happens to be part
            // of one doesn't count as a leak.
            Assert.DoesNotContain(Environment.MachineName, body.Replace("DeviceId", "").Replace("DeviceID", ""));

            // A system that tells nothing still gives every line.
            DeviceDetails.SystemRoot = Path.Combine(root, "empty");
            // The second call gives different values, so the root is read again for each mail.
            // Here the whole link is unescaped, not just its body, which is why the checks look
            // for substrings.
            body = Uri.UnescapeDataString(ExternalLinks.SupportMail(""));
            Assert.Contains("Video Memory: unknown \n", body);
            Assert.Contains("Device: Linux PC (", body);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
