namespace Trivo.Game.Live.Chests;

using System.Numerics;
using Trivo.Engine.Animation;
using Trivo.Engine.Core;
using Trivo.Engine.UI;

/// <summary>
/// A chest as bones for a rig: the base, the lid (hinged at its back corner) and the light inside
/// that shows when the lid lifts. The widget that owns it adds the bones and the two skins to its
/// skeleton and animates them.
/// </summary>
public sealed class ChestView : UiElement
{
    public ChestView(float width)
    {
        Name = "Chest";
        SizeDelta = new Vector2(width, width);
        float baseH = width * ChestPicture.BaseHeight / ChestPicture.Width;
        float lidH = width * ChestPicture.LidHeight / ChestPicture.Width;
        Shine = Add(new Image
        {
            Name = "Shine",
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(0f, -baseH * 0.95f),
            SizeDelta = new Vector2(width * 0.8f, width * 0.3f),
            CornerRadius = width * 0.15f,
            Color = Color.Hex("#FFF3A6"),
            RaycastTarget = false,
            Alpha = 0f,
        });
        Base = Add(new Image { Name = "Base", Anchor = Anchors.Bottom, Pivot = Anchors.Bottom, SizeDelta = new Vector2(width, baseH), RaycastTarget = false });
        // The lid turns about its back-left corner, the way a hinged lid swings up seen from the front.
        float lidBottom = baseH * 0.93f;
        Lid = Add(new Image
        {
            Name = "Lid",
            Anchor = Anchors.Bottom,
            Pivot = new Vector2(0.1f, 0.9f),
            AnchoredPosition = new Vector2(-width * 0.4f, -(lidBottom + lidH * 0.1f)),
            SizeDelta = new Vector2(width, lidH),
            RaycastTarget = false,
        });
    }

    public Image Base { get; }
    public Image Lid { get; }
    public Image Shine { get; }

    /// <summary>Adds this chest's bones ("base", "lid", "shine") and the green and purple skins to a rig.</summary>
    public Skeleton Rig(Skeleton rig)
    {
        rig.AddBone("base", Base).AddBone("lid", Lid).AddBone("shine", Shine);
        foreach (var skin in (ReadOnlySpan<string>)[ChestPicture.LevelChestSkin, ChestPicture.StarChestSkin])
            rig.AddSkin(new Skin(skin)
                .Set("base", new SkinAttachment(ChestPicture.Base(skin)))
                .Set("lid", new SkinAttachment(ChestPicture.Lid(skin))));
        return rig;
    }
}
