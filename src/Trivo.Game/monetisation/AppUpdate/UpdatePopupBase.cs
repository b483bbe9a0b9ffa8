/*
 * Builds and fills the panel that the optional and the blocking update screens have in common,
 * leaving title, height, wording and buttons to the subclass. BuildBody creates the labels and the
 * link button, and Initialize then writes the update's texts into them, so the body has to exist
 * first. When the popup has finished hiding, OnHideDone tells whoever opened it, which is how a
 * waiting update check learns that the player has left the screen.
 */
namespace Trivo.Game.Monetisation.AppUpdate;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

using static Trivo.Game.Ui.IconPainter;

/// <summary>
/// The look both update screens share: a panel with the update badge, the version in a well, a few
/// words, the link to the new build (a tap opens it) and the screen's buttons at the foot.
/// </summary>
public abstract class UpdatePopupBase : BasePopup
{
    private static readonly PictureCache _pictures = new();

    /// <summary>
    /// Null before Initialize, after OnHideDone, and when the popup was given data of another type;
    /// Link and Initialize both cope with that.
    /// </summary>
    protected AppUpdatePopupData? _data;
    protected Text _titleLabel = null!;
    protected Text _version = null!;
    protected Text _message = null!;

    public Button LinkButton { get; private set; } = null!;
    public string VersionText => _version.Content;
    public string MessageContent => _message.Content;
    /// <summary>
    /// Falls back to the store page when there is no data or its link is empty, so the buttons have
    /// somewhere to lead.
    /// </summary>
    public string Link => _data?.Info.Link is { Length: > 0 } link ? link : ExternalLinks.StoreUrl;

    protected abstract string Title { get; }
    protected abstract float PanelHeight { get; }
    protected abstract string VersionCaption(AppUpdateInfo info);
    protected abstract string MessageFor(AppUpdateInfo info);
    protected abstract void BuildButtons(UiElement column);

    /// <summary>A green badge with a white arrow coming down onto a tray: a new build to fetch.</summary>
    public static TextureData UpdateBadge => _pictures.Get("update-badge", static () => new IconPainter(128)
        .Fill(Circle(64, 66, 60), Palette.PrimaryEdge)
        .Fill(Circle(64, 62, 58), Palette.Primary)
        .Fill(Box(64, 44, 9, 22, 4), Color.White)
        .Fill(Polygon(new(38, 58), new(90, 58), new(64, 86)), Color.White)
        .Fill(Box(64, 96, 30, 6, 5), Color.White)
        .ToTexture("update-badge"));

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(PanelHeight, Title, out _titleLabel);
        var well = PopupLook.WellBox(new Vector2(440f, 96f));
        _version = well.Add(UiLook.Stretch(PopupLook.Label("", Palette.CounterSize), 16f, 8f, 16f, 8f));
        _version.BestFit = true;
        _version.MinFontSize = 22f;
        LinkButton = new Button
        {
            Name = "Link",
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            SizeDelta = new Vector2(500f, 64f),
            Color = PopupLook.Well,
            EdgeHeight = 0f,
            CornerRadius = 32f,
            OnClick = OnClickLink,
        };
        LinkButton.Label.FontSize = Palette.CaptionSize;
        LinkButton.Label.Color = Palette.Secondary;
        var column = body.Add(new PanelColumn
        {
            Top = 80f, Bottom = 40f, Spacing = 14f,
            Children =
            {
                PopupLook.Icon(UpdateBadge, 150f),
                well,
                (_message = PopupLook.Line("", Palette.BodySize, 120f)),
                LinkButton,
                Spacer.Push(),
            },
        });
        // Called after Spacer.Push has been added, so the subclass's buttons come last in the
        // column, below the space that pushes them to the foot.
        BuildButtons(column);
        return body;
    }

    public override void Initialize(PopupData? data)
    {
        _data = data as AppUpdatePopupData;
        // Without usable data the Failed info stands in: its version strings are empty, so the
        // subclasses choose their captions without a number.
        var info = _data?.Info ?? AppUpdateInfo.Failed;
        _version.Content = VersionCaption(info);
        _message.Content = MessageFor(info);
        LinkButton.Label.Content = ShortLink(Link);
    }

    /// <summary>The link as a person reads it: no scheme, no trailing slash.</summary>
    public static string ShortLink(string link)
    {
        string text = link;
        // Case is ignored when matching the scheme, and TrimEnd removes every trailing slash, not
        // just one. Only the caption is shortened; a tap opens the full Link.
        foreach (var scheme in new[] { "https://", "http://" })
            if (text.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)) text = text[scheme.Length..];
        return text.TrimEnd('/');
    }

    public void OnClickLink()
    {
        // Unlike the foot buttons, this only reads the flag: the popup stays open and the link can
        // be tapped again, until one of those buttons has set it.
        if (_uiBlocked) return;
        ExternalLinks.Open(Link);
    }

    public override void OnHideDone()
    {
        base.OnHideDone();
        // The callback is taken out and the data cleared before the call, so a repeated OnHideDone
        // cannot report the same close twice. With the desktop service this callback completes the
        // task StartUpdateAsync returned.
        var closed = _data?.OnClosed;
        _data = null;
        closed?.Invoke();
    }
}
