namespace Trivo.Game.Ui.Popups;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;

/// <summary>The account was opened on another device: the only way on is to quit. It survives scene changes and ignores the back key.</summary>
public sealed class MultipleConnectionsPopup : MessagePopup
{
    public MultipleConnectionsPopup() => Type = PopupType.MultipleConnections;

    protected override string Title => "Signed in elsewhere";
    protected override string MessageText => "Your account is in use on another device. The game will close.";
    protected override TextureData Picture => PopupIcons.Bang.Tinted(Palette.Close);
    protected override string PrimaryText => "Quit";
    protected override bool HasCloseButton => false;

    public override void Initialize(PopupData? data) => Properties = PopupProperties.DoNotCloseOnSceneChange;

    public override void OnClickPrimary() => App.RequestQuit();

    public override void Close() => App.RequestQuit();
}
