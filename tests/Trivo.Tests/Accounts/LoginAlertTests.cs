namespace Trivo.Tests.Accounts;

using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Game.Ui.Popups;
using Trivo.Tests.Popups;
using Xunit;

/// <summary>The login alert's two answers, each of which rebuilds the game through the loading scene.</summary>
public class LoginAlertTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_answer_takes_the_alert_off_the_screen_although_the_scene_change_stops_every_animation(bool load)
    {
        using var f = new PopupFlowFixture();
        // What the user service does for either answer: close the alert, then load the loading scene.
        Action answer = () =>
        {
            f.Popups.Close(PopupType.LoginAlert);
            Utils.Common.LoadSceneAsync(SceneNames.LoadingScene);
        };
        var alert = f.Open<LoginAlertPopup>(PopupType.LoginAlert, new LoginAlertPopupData { ErrorMessage = "Load it?", LoadCallBack = answer, CancelCallBack = answer });
        f.StepUntil(() => !alert.Animating, 2f, "the alert's entry");

        if (load) alert.OnClickPrimary();
        else alert.SecondaryButton!.OnClick!.Invoke();
        f.StepSeconds(2f);

        Assert.Null(f.Popups.GetOpen<LoginAlertPopup>(PopupType.LoginAlert));
        Assert.False(alert.Node.ActiveInHierarchy);
        Assert.False(alert.Animating);
    }
}
