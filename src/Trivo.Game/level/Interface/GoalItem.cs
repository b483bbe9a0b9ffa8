namespace Trivo.Game.Level.Interface;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Widgets;

/// <summary>One goal indicator in the top bar: a rounded white panel with the kind's picture and the count still to collect.</summary>
public sealed class GoalItem : Image
{
    public const float Width = 104f, Height = 112f;

    private readonly Text _label;
    private readonly Badge _badge;
    private Tween? _pulse;
    private Tween? _animation;

    public GoalItem(TextureData? preview, int count)
    {
        Name = "GoalItem";
        SizeDelta = new Vector2(Width, Height);
        // The goal bar lays its indicators out side by side by their preferred size.
        PreferredWidth = Width;
        PreferredHeight = Height;
        Color = UiLook.Panel;
        CornerRadius = 24f;
        Shadow = UiShadow.Panel;
        RaycastTarget = false;
        Preview = Add(new Image
        {
            Name = "Preview",
            Anchor = Anchors.Top,
            Pivot = Anchors.Top,
            AnchoredPosition = new Vector2(0f, 8f),
            SizeDelta = new Vector2(76f, 76f),
            Texture = preview,
            PreserveAspect = true,
            RaycastTarget = false,
        });
        _badge = Add(new Badge
        {
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(0f, -14f),
            Size = new Vector2(66f, 40f),
            Color = UiLook.Ribbon,
            EdgeColor = UiLook.RibbonEdge,
            EdgeHeight = 4f,
            FontSize = UiLook.Caption,
        });
        _label = _badge.Label;
        SetCountText(count);
    }

    public Image Preview { get; }
    public int Count { get; private set; }
    /// <summary>
    /// Turns true as soon as the item starts to leave, while it is still in the bar, and is not
    /// reset.
    /// </summary>
    public bool IsCompleting { get; private set; }
    public Text Label => _label;

    /// <summary>Shows the new count with a short pulse of the number.</summary>
    public void SetCount(int value)
    {
        SetCountText(value);
        // A killed pulse can leave the badge at any size up to 1.2, so the scale is put back to 1
        // and quick changes do not build on each other.
        _pulse?.Kill();
        _badge.LocalScale = Vector2.One;
        _pulse = Tween.Sequence()
            .Append(_badge.ScaleTo(1.2f, 0.2f).SetEase(Ease.OutQuad))
            .Append(_badge.ScaleTo(1f, 0.1f).SetEase(Ease.InQuad))
            .SetTarget(this);
    }

    private void SetCountText(int value)
    {
        Count = value;
        _label.Content = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Pops in when the level starts.</summary>
    public void PlayShow()
    {
        // Stops an earlier scale tween so that two do not drive the same scale.
        _animation?.Kill();
        LocalScale = new Vector2(0.2f);
        _animation = this.ScaleTo(1f, 0.35f).SetEase(Ease.OutBack);
    }

    /// <summary>Swells, shrinks away and leaves the bar.</summary>
    public void PlayComplete()
    {
        // A second call would restart the swelling and put off the removal, so it is ignored.
        if (IsCompleting) return;
        IsCompleting = true;
        _animation?.Kill();
        _pulse?.Kill();
        // Takes 0.4 s in all (0.15 to swell, 0.25 to shrink); only then does the item leave its
        // parent, so it keeps its place in the bar until it has vanished.
        _animation = Tween.Sequence()
            .Append(this.ScaleTo(1.25f, 0.15f).SetEase(Ease.OutQuad))
            .Append(this.ScaleTo(0f, 0.25f).SetEase(Ease.InBack))
            .AppendCallback(RemoveFromParent)
            .SetTarget(this);
    }
}
