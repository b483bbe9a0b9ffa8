namespace Trivo.Game;

using Trivo.Engine;

/// <summary>Explains the duck dash the first time a streak starts: win in a row, the eggs hatch boosters.</summary>
public sealed class DuckDashInfoPopup : BasePopup
{
    public DuckDashInfoPopup() => Type = PopupType.DuckDashInfo;

    public Action? OnClickContinueCallback { get; set; }

    protected override UiElement BuildBody() => new() { Name = "Body" };

    public override void Initialize(PopupData? data) { }
}
