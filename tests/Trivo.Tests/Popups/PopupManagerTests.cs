/*
 * Checks the popup manager through a fresh PopupFlowFixture in each test, looking at its open
 * popups, its waiting requests and its cache of built popups. The fixture's Open steps frames
 * until the show has finished, while Popups.Open returns at once with the popup still animating;
 * tests choose between them because a close during the show has no effect. A request with a
 * priority waits while another popup is open, and one without a priority stacks on top.
 */
namespace Trivo.Tests.Popups;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Level.Continue;
using Trivo.Game.Ui.Popups;

/// <summary>The popup manager's rules: chained order, stacking, reuse, scene changes, the back key and the level's pause.</summary>
public class PopupManagerTests
{
    [Fact]
    public void Chained_requests_wait_and_show_lowest_priority_first_one_per_close_and_a_repeated_priority_is_lost()
    {
        using var f = new PopupFlowFixture();
        f.Open<FeedbackPopup>(PopupType.Feedback);
        // Requests arrive as 7, 1, 5, so showing them in arrival order would fail the test. Null
        // here means that nothing opened yet.
        Assert.Null(f.Popups.Open(PopupType.Settings, null, (PopupPriority)7));
        Assert.Null(f.Popups.Open(PopupType.LetsConnect, null, (PopupPriority)1));
        Assert.Null(f.Popups.Open(PopupType.NoInternet, null, (PopupPriority)5));
        // Priority 5 is already taken by NoInternet. Open returns null for a waiting request and a
        // lost one alike, so the count of three below tells them apart.
        Assert.Null(f.Popups.Open(PopupType.LoadingOverlay, null, (PopupPriority)5));
        Assert.Equal(3, f.Popups.WaitingCount);

        var shown = new List<PopupType>();
        var open = PopupType.Feedback;
        for (int i = 0; i < 3; i++)
        {
            // Closing brings up the next waiting popup within the same call; no frame is stepped
            // before the checks.
            f.Popups.Close(open);
            var top = f.Popups.TopPopup!;
            Assert.Equal(1, f.Popups.OpenCount);
            shown.Add(top.Type);
            // The show must end first, or the next Close would be ignored and the loop would stall
            // on this popup.
            f.StepUntil(() => !top.Animating, 2f, "show");
            open = top.Type;
        }
        Assert.Equal([PopupType.LetsConnect, PopupType.NoInternet, PopupType.Settings], shown);
        f.Popups.Close(open);
        Assert.False(f.Popups.IsAnyPopupOpen());
        // The lost request was not even built, or it would be in the cache.
        Assert.False(f.Popups.IsCached(PopupType.LoadingOverlay));
    }

    [Fact]
    public void A_chained_request_on_a_free_screen_opens_at_once_and_an_open_kind_is_returned_unchanged()
    {
        using var f = new PopupFlowFixture();
        var alert = f.Popups.Open(PopupType.LoginAlert, new LoginAlertPopupData { ErrorMessage = "first" }, PopupPriority.EndlessSale) as LoginAlertPopup;
        Assert.NotNull(alert);
        // The second request's data is discarded along with the request: the open popup comes back
        // with its first message.
        var again = f.Popups.Open(PopupType.LoginAlert, new LoginAlertPopupData { ErrorMessage = "second" });
        Assert.Same(alert, again);
        Assert.Equal("first", alert.MessageContent);
        // A kind no template makes (every named kind may be registered by a feature) opens nothing.
        Assert.Null(f.Popups.Open((PopupType)999));
        Assert.Equal(1, f.Popups.OpenCount);
    }

    [Fact]
    public void Popups_stack_in_opening_order_and_a_closed_popup_is_reused()
    {
        using var f = new PopupFlowFixture();
        var settings = f.Open<SettingsPopup>(PopupType.Settings);
        var feedback = f.Open<FeedbackPopup>(PopupType.Feedback);
        Assert.Same(feedback, f.Popups.TopPopup);
        var layer = f.Popups.Layer!.Root.Children.ToList();
        // The popup opened later must also come later among the layer's children.
        Assert.True(layer.IndexOf(feedback.Root) > layer.IndexOf(settings.Root));

        f.Popups.Close(PopupType.Feedback);
        Assert.False(f.Popups.IsOpen(PopupType.Feedback));
        Assert.Same(settings, f.Popups.TopPopup);
        // Close takes the popup out of the open set at once, but its node stays active until the
        // hide animation ends.
        f.StepUntil(() => !feedback.Node.ActiveSelf, 1f, "hide");
        Assert.Same(feedback, f.Open<FeedbackPopup>(PopupType.Feedback));
        // The reused popup must be back at full height after its earlier hide, to three decimals.
        Assert.Equal(1f, feedback.Body.LocalScale.Y, 3);
    }

    [Fact]
    public void Closing_is_announced_before_the_popup_leaves_the_open_set_and_a_forced_close_after()
    {
        using var f = new PopupFlowFixture();
        var seen = new List<bool>();
        // Samples the open set at the moment of the announcement: still open for Close, already
        // gone for ForceClose, hence true then false.
        EventManager.Instance.Listen(Events.UIEvents.PopupClosed, d => seen.Add(f.Popups.IsOpen(((EventDataPopup)d).Popup.Type)));
        f.Open<SettingsPopup>(PopupType.Settings);
        f.Popups.Close(PopupType.Settings);
        f.Open<FeedbackPopup>(PopupType.Feedback);
        f.Popups.ForceClose(PopupType.Feedback);
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void A_close_during_the_show_is_ignored_and_a_forced_close_leaves_waiting_popups_waiting()
    {
        using var f = new PopupFlowFixture();
        // Opened without waiting, so the Close on the next line falls within the show.
        var settings = f.Popups.Open(PopupType.Settings)!;
        f.Popups.Close(PopupType.Settings);
        Assert.True(f.Popups.IsOpen(PopupType.Settings));
        f.StepUntil(() => !settings.Animating, 2f, "show");

        f.Popups.Open(PopupType.Feedback, null, PopupPriority.Feedback);
        f.Popups.ForceClose(PopupType.Settings);
        Assert.False(f.Popups.IsAnyPopupOpen());
        Assert.Equal(1, f.Popups.WaitingCount);

        // Opens at once although Feedback is waiting, because it has no priority. Its ordinary
        // close then releases Feedback, which the forced close did not.
        f.Open<SettingsPopup>(PopupType.Settings);
        f.Popups.Close(PopupType.Settings);
        Assert.True(f.Popups.IsOpen(PopupType.Feedback));
    }

    [Fact]
    public void A_scene_change_drops_waiting_popups_and_keeps_only_those_made_to_survive()
    {
        using var f = new PopupFlowFixture();
        // Leaves Feedback closed but cached, so the scene change meets a cached popup, two open
        // ones and a waiting one.
        f.Open<FeedbackPopup>(PopupType.Feedback);
        f.Popups.Close(PopupType.Feedback);
        f.StepSeconds(0.5f);
        f.Open<SettingsPopup>(PopupType.Settings);
        var alert = f.Open<LoginAlertPopup>(PopupType.LoginAlert, new LoginAlertPopupData { ErrorMessage = "x" });
        f.Popups.Open(PopupType.NoInternet, null, PopupPriority.EcoDot);

        Utils.Common.LoadScene(SceneNames.Game);
        // Gives the scene change two frames to take effect before the manager is checked.
        f.Step(2);

        Assert.Equal(0, f.Popups.WaitingCount);
        Assert.Same(alert, f.Popups.TopPopup);
        Assert.Equal(1, f.Popups.OpenCount);
        Assert.True(f.Popups.IsCached(PopupType.LoginAlert));
        Assert.False(f.Popups.IsCached(PopupType.Settings));
        Assert.False(f.Popups.IsCached(PopupType.Feedback));
        // The back key cannot close it either.
        App.Input.FeedBack();
        f.Step(2);
        Assert.True(f.Popups.IsOpen(PopupType.LoginAlert));
    }

    [Fact]
    public void The_pause_menu_stops_the_level_clock_until_it_closes_and_the_back_key_opens_and_closes_it()
    {
        using var f = new PopupFlowFixture();
        var game = f.StartLevel(2);
        // With no popup open, the back key brings up the pause menu.
        App.Input.FeedBack();
        f.Step(2);
        var pause = f.Popups.GetOpen<PauseMenu>(PopupType.PauseMenu);
        Assert.NotNull(pause);
        Assert.True(game.IsPaused);
        double left = game.LevelTimer.TimeLeft;
        f.StepSeconds(1f);
        // Exact equality: the clock must not move at all during the stepped second.
        Assert.Equal(left, game.LevelTimer.TimeLeft);

        // Settings over the pause menu closes without resuming: the menu still covers the level.
        f.Open<SettingsPopup>(PopupType.Settings);
        f.Popups.Close(PopupType.Settings);
        f.StepSeconds(0.5f);
        Assert.True(game.IsPaused);

        App.Input.FeedBack();
        f.Step(2);
        Assert.False(f.Popups.IsOpen(PopupType.PauseMenu));
        Assert.False(game.IsPaused);
        f.StepSeconds(1f);
        // About a second has been stepped since the resume; asking for half leaves a margin. With
        // 60 seconds left, the clock must now be below 59.5.
        Assert.True(game.LevelTimer.TimeLeft < left - 0.5);
    }

    /// <summary>While the no-internet popup waits for the connection nothing closes it, the back key included; once it shows Retry again, back closes it.</summary>
    [Fact]
    public void The_back_key_does_not_close_the_no_internet_popup_while_it_waits()
    {
        using var f = new PopupFlowFixture();
        // The connection check is static and shared between tests, so it is kept here and put back
        // in the finally block.
        var online = NoInternetPopup.IsConnected;
        try
        {
            NoInternetPopup.IsConnected = static () => false;
            var popup = f.Open<NoInternetPopup>(PopupType.NoInternet);
            popup.OnClickPrimary();
            Assert.True(popup.IsWaiting);

            // The key press is reported as handled although nothing closes. The manager's Close
            // and the popup's own Close are then tried too, and neither may work.
            Assert.True(f.Popups.OnBackButtonPressed(false));
            f.Popups.Close(PopupType.NoInternet);
            popup.Close();
            f.Step();
            Assert.True(f.Popups.IsOpen(PopupType.NoInternet));

            // Steps just past the retry wait, so the popup has stopped waiting and the back key
            // can close it.
            f.StepSeconds(NoInternetPopup.RetryWaitSeconds + 0.2f);
            Assert.False(popup.IsWaiting);
            f.Popups.OnBackButtonPressed(false);
            Assert.False(f.Popups.IsOpen(PopupType.NoInternet));
        }
        finally
        {
            NoInternetPopup.IsConnected = online;
        }
    }
}
