/*
 * Builds a pill with a flame icon and a name, and recolours it for whichever tag it is given. The
 * constructor creates the children once and leaves the element hidden. Setup then either hides it
 * or picks one index and uses it for the face colour, edge colour and icon alike.
 */
namespace Trivo.Game.Level.Interface;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Content;
using Trivo.Game.Ui;

/// <summary>The difficulty tag shown for hard and extreme levels: a coloured pill with a flame and the tag's name.</summary>
public sealed class LevelTagUI : Image
{
    private readonly Image _tagIcon;
    private readonly Text _label;
    /// <summary>
    /// Index 0 is Hard and index 1 is Extreme here and in the two arrays below, so a change of
    /// order must be made in all three.
    /// </summary>
    private readonly Color[] _bgs = [Color.Hex("#FF7A45"), Color.Hex("#9B4DFF")];
    private readonly Color[] _edges = [Color.Hex("#D9582A"), Color.Hex("#6E2FC4")];
    private readonly TextureData[] _icons = [BoosterIcons.Flame(false), BoosterIcons.Flame(true)];

    public LevelTagUI()
    {
        Name = "LevelTagUI";
        SizeDelta = new Vector2(190f, 56f);
        CornerRadius = 28f;
        EdgeHeight = 5f;
        Shadow = UiShadow.Panel;
        RaycastTarget = false;
        Visible = false;
        _tagIcon = Add(new Image
        {
            Name = "Icon",
            Anchor = Anchors.Left,
            AnchoredPosition = new Vector2(30f, -2f),
            SizeDelta = new Vector2(44f, 44f),
            PreserveAspect = true,
            RaycastTarget = false,
        });
        _label = Add(UiLook.Label("", UiLook.Caption, Color.White));
        _label.AnchorMin = new Vector2(0.28f, 0f);
        _label.OutlineWidth = 2f;
        _label.OutlineColor = UiLook.Text;
    }

    /// <summary>
    /// Keeps the last shown name after a Setup that hides the tag, so read Visible as well.
    /// </summary>
    public string Label => _label.Content;

    /// <summary>Shows the tag for <see cref="LevelTag.Hard"/> and <see cref="LevelTag.Extreme"/> only.</summary>
    public void Setup(LevelTag tag)
    {
        bool shown = tag is LevelTag.Hard or LevelTag.Extreme;
        Visible = shown;
        if (!shown) return;
        // Turns the enum value into an array index: Hard gives 0, and Extreme gives 1 as long as
        // it directly follows Hard in LevelTag.
        int i = (int)tag - (int)LevelTag.Hard;
        Color = _bgs[i];
        EdgeColor = _edges[i];
        _tagIcon.Texture = _icons[i];
        _label.Content = tag.ToString();
    }
}
