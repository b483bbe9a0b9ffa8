namespace Trivo.Game;

using Trivo.Engine;
using Trivo.Game.Profile;

/// <summary>The chest opening over the main menu: the chest bursts open and shows what it held; a tap collects.</summary>
public sealed class ChestRewardScreen : UiElement
{
    public ChestRewardScreen()
    {
        Name = "ChestRewardScreen";
        UiLook.Stretch(this, 0f, 0f, 0f, 0f);
        Visible = false;
    }

    public bool IsShowing => Visible;

    public void Show(RewardData rewardData, string eventKey) { }

    public void OnClickOverlay() { }
}
