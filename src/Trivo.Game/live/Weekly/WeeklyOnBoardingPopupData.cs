namespace Trivo.Game.Live.Weekly;

using Trivo.Game.Ui.Popups;

/// <summary>True to introduce the weekly event, false to explain that it is still locked.</summary>
public sealed class WeeklyOnBoardingPopupData : PopupData
{
    public bool OnBoarding;
}
