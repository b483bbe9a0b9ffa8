/*
 * Shows the end of a level on one panel with a win and a fail layout. ShowWin and ShowFail each
 * set the texts, star visibility, panel size and subtitle band, so they can follow one another in
 * any order on the same banner. Both end in Pop, which brings the panel to the front and scales it
 * in. Nothing in the class hides the banner again, so that is up to its owner.
 */
namespace Trivo.Game;

using System.Numerics;
using Trivo.Engine;

/// <summary>The panel that tells how a level ended (won with its stars, or stopped and why) before the next attempt loads.</summary>
public sealed class LevelBanner : Image
{
    private readonly Text _title;
    private readonly Text _subtitle;
    private readonly Image[] _stars = new Image[3];

    public LevelBanner()
    {
        Name = "LevelBanner";
        Anchor = Anchors.Center;
        Pivot = Anchors.Center;
        SizeDelta = new Vector2(520f, 300f);
        Color = UiLook.Panel;
        CornerRadius = 28f;
        Shadow = UiShadow.Panel;
        // The panel itself takes touches, while its ribbon and stars leave them to it.
        RaycastTarget = true;
        Visible = false;
        var ribbon = Add(new Image
        {
            Name = "Ribbon",
            Anchor = Anchors.Top,
            Pivot = Anchors.Center,
            SizeDelta = new Vector2(560f, 96f),
            Color = UiLook.Ribbon,
            EdgeColor = UiLook.RibbonEdge,
            EdgeHeight = 8f,
            CornerRadius = 24f,
            RaycastTarget = false,
        });
        _title = ribbon.Add(UiLook.Label("", UiLook.Title * 0.8f, Color.White));
        _title.OutlineWidth = 3f;
        _title.OutlineColor = UiLook.Text;
        for (int i = 0; i < 3; i++)
        {
            // Offsets for i = 0, 1, 2 are -96, 0 and 96 with tilts of -12, 0 and 12 degrees, so
            // the stars fan out around a larger, slightly raised middle one.
            _stars[i] = Add(new Image
            {
                Name = "Star" + i,
                Anchor = Anchors.Center,
                Pivot = Anchors.Center,
                AnchoredPosition = new Vector2((i - 1) * 96f, i == 1 ? -6f : 10f),
                SizeDelta = i == 1 ? new Vector2(96f, 96f) : new Vector2(80f, 80f),
                Rotation = (i - 1) * 12f,
                Texture = StarPicture.Get(),
                PreserveAspect = true,
                RaycastTarget = false,
            });
        }
        _subtitle = Add(UiLook.Label("", UiLook.Body));
        _subtitle.AnchorMin = new Vector2(0f, 0.68f);
        _subtitle.AnchorMax = new Vector2(1f, 0.95f);
    }

    public string Title => _title.Content;
    public string Subtitle => _subtitle.Content;

    public void ShowWin(int level, int stars)
    {
        _title.Content = "Level complete!";
        _subtitle.Content = $"On to level {level + 1}";
        SizeDelta = new Vector2(520f, 300f);
        // Repeats the constructor's values because ShowFail may have moved the band.
        _subtitle.AnchorMin = new Vector2(0f, 0.68f);
        _subtitle.AnchorMax = new Vector2(1f, 0.95f);
        for (int i = 0; i < 3; i++)
        {
            _stars[i].Visible = true;
            // Unearned stars show as a grey silhouette of the same star.
            _stars[i].Color = i < stars ? Color.White : new Color(0.55f, 0.58f, 0.66f, 0.55f);
        }
        Pop();
    }

    public void ShowFail(FailReason reason)
    {
        // Any reason other than CartFull reads as running out of time, so a new reason needs its
        // own text here.
        _title.Content = reason == FailReason.CartFull ? "Out of space!" : "Time's up!";
        _subtitle.Content = "Let's try that again";
        for (int i = 0; i < 3; i++) _stars[i].Visible = false;
        // With the stars hidden the panel is lower, and the subtitle gets the wider band that they
        // leave free.
        SizeDelta = new Vector2(520f, 210f);
        _subtitle.AnchorMin = new Vector2(0f, 0.35f);
        _subtitle.AnchorMax = new Vector2(1f, 0.9f);
        Pop();
    }

    private void Pop()
    {
        BringToFront();
        Visible = true;
        // Starts small on each showing; a reused banner would otherwise already be at full size
        // and not pop.
        LocalScale = new Vector2(0.3f);
        this.ScaleTo(1f, 0.3f).SetEase(Ease.OutBack);
    }
}
