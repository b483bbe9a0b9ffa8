/*
 * Stacks a star picture and a caption in a centred column, keeps the picture in a field while
 * building, and spins it from activation until deactivation.
 */
namespace Trivo.Game.Ui.Popups;

using System.Numerics;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;

/// <summary>Covers the screen with a spinner while an advertisement is being prepared.</summary>
public sealed class LoadingOverlayPopup : BasePopup
{
    private Image _spinner = null!;

    public LoadingOverlayPopup()
    {
        Type = PopupType.LoadingOverlay;
        Properties = PopupProperties.None;
        Animation = AnimationStyle.None;
    }

    protected override UiElement BuildBody()
    {
        var body = new VerticalLayoutGroup
        {
            Name = "Body", Anchor = Anchors.Center, Pivot = Anchors.Center, SizeDelta = new Vector2(300f, 260f),
            Spacing = 50f, ChildVerticalAlign = VerticalAlign.Top,
            Children =
            {
                (_spinner = PopupLook.Icon(PopupIcons.Star, 120f)),
                PopupLook.Line("Loading...", Palette.BodySize, 60f).OnColour(3f),
            },
        };
        return body;
    }

    public override void Initialize(PopupData? data) { }

    protected override void OnActivated()
    {
        // Starts from zero each time, because a stopped spin can leave the picture at some other
        // angle.
        _spinner.Rotation = 0f;
        // A full turn ends where it began and linear ease keeps the speed even, so repeats join
        // without a visible jump.
        _spinner.RotateTo(360f, 1.2f).SetEase(Ease.Linear).SetLoops(-1);
    }

    protected override void OnDeactivated() => _spinner.KillTweens();
}
