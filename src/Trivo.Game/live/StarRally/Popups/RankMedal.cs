/*
 * Shows a rank as a number, with a coloured disc behind it for the first three places. The
 * constructor builds both parts, and Show can be called again and again on the same medal, so it
 * sets the number's colour and outline in both branches.
 */
namespace Trivo.Game.Live.StarRally.Popups;

using System.Globalization;
using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>A rank: a gold, silver or bronze medal for the podium, the plain number below it.</summary>
public sealed class RankMedal : UiElement
{
    /// <summary>
    /// Indexed by rank - 1, in step with MedalRims: rank 1 takes entry 0 and rank 3 entry 2.
    /// </summary>
    public static readonly Color[] MedalColors = [Color.Hex("#FFC928"), Color.Hex("#C5D0E4"), Color.Hex("#D9884A")];
    private static readonly Color[] MedalRims = [Color.Hex("#E59A00"), Color.Hex("#8E9BB5"), Color.Hex("#A85F2A")];

    private readonly Image _medal;
    private readonly Text _number;

    public RankMedal(float size)
    {
        Name = "Rank";
        SizeDelta = new Vector2(size, size);
        Pivot = Anchors.Center;
        _medal = Add(UiLook.Stretch(new Image { Name = "Medal", CornerRadius = size / 2f, BorderWidth = size * 0.08f, RaycastTarget = false }, 0f, 0f, 0f, 0f));
        _number = Add(UiLook.Stretch(PopupLook.Label("", size * 0.5f), 0f, 0f, 0f, 0f));
        _number.BestFit = true;
        _number.MinFontSize = 16f;
    }

    public bool IsMedal => _medal.Visible;
    public string Number => _number.Content;

    public void Show(int rank)
    {
        // Zero or a negative rank means no place, shown as a dash without a medal.
        _number.Content = rank > 0 ? rank.ToString(CultureInfo.InvariantCulture) : "-";
        bool podium = rank is >= 1 and <= 3;
        _medal.Visible = podium;
        if (podium)
        {
            _medal.Color = MedalColors[rank - 1];
            _medal.BorderColor = MedalRims[rank - 1];
            _number.Color = Color.White;
            _number.OnColour(3f);
        }
        else
        {
            _number.Color = Palette.Ink;
            // Takes back the outline left from a podium rank shown earlier.
            _number.OutlineWidth = 0f;
        }
    }
}
