namespace Trivo.Game.Level.Interface;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Rendering;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Ui;

/// <summary>
/// A counter of the event items collected in this level (weekly collectables or the daily
/// challenge's item): a small tab at the screen's edge that slides out and swells with each new
/// item, then slides back a second after the last one.
/// </summary>
public sealed class CollectableUI : Image
{
    public const string PanelIn = "EventPanel_In";
    public const string PanelOut = "EventPanel_Out";
    public const float ReturnDelay = 1f;

    private readonly Image _collectable;
    private readonly Text _collectableText;
    private readonly SkeletonAnimator _animator;
    private Tween? _return;
    private ushort _count;

    public CollectableUI()
    {
        Name = "CollectableUI";
        SizeDelta = new Vector2(132f, 64f);
        Color = UiLook.Panel;
        CornerRadius = 32f;
        Shadow = UiShadow.Panel;
        RaycastTarget = false;
        Visible = false;
        _collectable = Add(new Image
        {
            Name = "Picture",
            Anchor = Anchors.Left,
            AnchoredPosition = new Vector2(34f, 0f),
            SizeDelta = new Vector2(52f, 52f),
            PreserveAspect = true,
            RaycastTarget = false,
        });
        _collectableText = Add(UiLook.Label("0", UiLook.Caption + 4f));
        _collectableText.AnchorMin = new Vector2(0.48f, 0f);
        var rig = new Skeleton().AddBone("panel", this).AddBone("picture", _collectable)
            .AddAnimation(new KeyframeAnimation(PanelIn, 0.3f)
                .Key("panel", BoneProperty.Scale, new Keyframe(0f, 1f), new Keyframe(0.2f, 1.25f, Ease.OutBack), new Keyframe(0.3f, 1.18f))
                .Key("picture", BoneProperty.Rotation, new Keyframe(0f, 0f), new Keyframe(0.1f, -12f), new Keyframe(0.2f, 10f), new Keyframe(0.3f, 0f)))
            .AddAnimation(new KeyframeAnimation(PanelOut, 0.25f)
                .Key("panel", BoneProperty.Scale, new Keyframe(0f, 1.18f), new Keyframe(0.25f, 1f, Ease.InOutSine)));
        _animator = new SkeletonAnimator(rig, this);
    }

    public ushort Count => _count;
    public string CountText => _collectableText.Content;
    public bool IsOut => _return is { IsActive: true };

    public void EnableUI(bool enable, TextureData? picture)
    {
        Visible = enable;
        if (!enable) return;
        _collectableText.Content = "0";
        _count = 0;
        _collectable.Texture = picture;
    }

    public void UpdateCount(ushort count)
    {
        _count = count;
        _collectableText.Content = count.ToString(CultureInfo.InvariantCulture);
        _animator.Play(PanelIn);
        // A new item keeps the panel out: the return waits for a quiet second.
        _return?.Kill();
        _return = Tween.DelayedCall(ReturnDelay, () => _animator.Play(PanelOut)).SetTarget(this);
    }
}
