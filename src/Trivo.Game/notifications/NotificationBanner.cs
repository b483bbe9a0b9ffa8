/*
 * Shows queued notifications one at a time on a single reused card. Enqueue calls ShowNext when
 * nothing is current; ShowNext fills the card and plays a sequence whose last step is ShowNext
 * again, so the queue drains itself. Current stays set until the card has left, which keeps a new
 * arrival waiting instead of overwriting the texts. Dismiss plays a shorter sequence with the same
 * ending, so a tap or a removal also moves on to the next card.
 */
namespace Trivo.Game.Notifications;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>
/// A notification shown inside the game: a card with the game's badge, the title and the text
/// slides down from the top, stays a few seconds (a tap sends it away sooner) and the next one
/// follows.
/// </summary>
public sealed class NotificationBanner : Overlay<NotificationBanner>
{
    public const float StaySeconds = 4f;
    public const int SortOrder = 210;
    private const float LeaveSeconds = 0.21f;
    private static readonly Vector2 Shown = new(0f, 24f);
    /// <summary>
    /// Positions grow downwards from the top edge: at -260 the 150 high card ends at -110, fully
    /// out of view.
    /// </summary>
    private static readonly Vector2 Hidden = new(0f, -260f);

    private readonly Queue<ScheduledNotification> _waiting = new();
    private Button _card = null!;
    private Text _title = null!;
    private Text _body = null!;

    public NotificationBanner() : base(SortOrder) { }

    public ScheduledNotification? Current { get; private set; }
    public bool IsShowing => _card.Visible;
    public int Waiting => _waiting.Count;
    public string Title => _title.Content;
    public string Body => _body.Content;

    protected override void Build(Canvas canvas)
    {
        _card = canvas.Add(new Button
        {
            Name = "Notification",
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            AnchoredPosition = Hidden,
            SizeDelta = new Vector2(600f, 150f),
            CornerRadius = 30f,
            Color = Palette.Panel,
            EdgeColor = NotificationsManager.BgColor,
            EdgeHeight = 6f,
            Shadow = UiShadow.Panel,
            Visible = false,
            OnClick = Dismiss,
        });
        // The badge, its icon and both texts are no raycast targets, so a tap on them reaches the
        // card's OnClick.
        var badge = _card.Add(new Image
        {
            Name = "Badge",
            Anchor = Anchors.Left,
            Pivot = Anchors.Left,
            AnchoredPosition = new Vector2(22f, -3f),
            SizeDelta = new Vector2(96f, 96f),
            CornerRadius = 24f,
            Color = NotificationsManager.BgColor,
            RaycastTarget = false,
        });
        badge.Add(PopupLook.Icon(PopupIcons.Star, 64f, Vector2.Zero, Anchors.Center)).RaycastTarget = false;
        _title = _card.Add(Line(Palette.BodySize, Palette.Ink, 18f, 46f));
        _body = _card.Add(Line(Palette.CaptionSize, PopupLook.Subtle, 66f, 68f));
        _body.WordWrap = true;
    }

    /// <summary>
    /// The text column starts 20 to the right of the badge, which ends at 22 + 96 = 118, and 138 +
    /// 440 = 578 leaves a margin of 22 on the 600 wide card.
    /// </summary>
    private static Text Line(float size, Color color, float top, float height)
    {
        var t = UiLook.Label("", size, color);
        t.Anchor = Anchors.TopLeft;
        t.Pivot = Anchors.TopLeft;
        t.AnchoredPosition = new Vector2(138f, top);
        t.SizeDelta = new Vector2(440f, height);
        t.HorizontalAlign = HorizontalAlign.Left;
        t.BestFit = true;
        t.MinFontSize = 18f;
        t.RaycastTarget = false;
        return t;
    }

    public void Enqueue(ScheduledNotification notification)
    {
        _waiting.Enqueue(notification);
        if (Current == null) ShowNext();
    }

    public void Remove(int id)
    {
        // A Queue cannot drop an item from its middle, so it is refilled with the others in their
        // old order. This comes before Dismiss, whose ending takes the next card from it.
        var kept = _waiting.Where(n => n.Id != id).ToList();
        _waiting.Clear();
        foreach (var n in kept) _waiting.Enqueue(n);
        if (Current?.Id == id) Dismiss();
    }

    public void RemoveAll()
    {
        // Emptied first, so that the ShowNext at the end of Dismiss finds nothing and hides the
        // card.
        _waiting.Clear();
        if (Current != null) Dismiss();
    }

    private void ShowNext()
    {
        if (!_waiting.TryDequeue(out var next))
        {
            // Null is what lets the next Enqueue start showing at once.
            Current = null;
            _card.Visible = false;
            return;
        }
        Current = next;
        _title.Content = next.Title;
        _body.Content = next.Text;
        _card.Visible = true;
        // The card is reused, so it goes back above the edge before each slide in.
        _card.AnchoredPosition = Hidden;
        Play(Tween.Sequence()
            .Append(SlideIn(_card, Shown))
            .AppendInterval(StaySeconds)
            .Append(Leave())
            .AppendCallback(ShowNext));
    }

    private Tween Leave() => _card.MoveTo(Hidden, LeaveSeconds).SetEase(Ease.InBack);

    /// <summary>Sends the current card away at once; the next one follows.</summary>
    public void Dismiss()
    {
        if (Current == null) return;
        Play(Tween.Sequence().Append(Leave()).AppendCallback(ShowNext));
    }
}
