/*
 * Shows a short introduction with the three impact pictures and offers a close button and a go
 * button. Both buttons only close the popup; the go button also leaves a mark in _goClicked, and
 * OnHideDone reads it to dispatch StartGameFromNonMenu after the hide is over.
 */
namespace Trivo.Game.Live.EcoDots;

using System.Numerics;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

/// <summary>Introduces eco dots: reach level 40 and choose a good deed for the planet. Its go button starts the next level.</summary>
public sealed class EcoDotInfoPopup : BasePopup
{
    private const float PanelHeight = 760f;
    /// <summary>
    /// Carries the go click from OnClickGo across the closing animation to OnHideDone.
    /// </summary>
    private bool _goClicked;

    public EcoDotInfoPopup()
    {
        Type = PopupType.EcoDotInfo;
        Animation = AnimationStyle.ExpandFromCenter;
    }

    public Button GoButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(PanelHeight, "Eco Dots", out _);
        CloseButton = body.Add(PopupLook.CloseButton(OnClickClose));
        Image well;
        Text note;
        body.Add(new PanelColumn
        {
            Top = 70f, Bottom = 36f, Spacing = 20f,
            Children =
            {
                PopupLook.Line("Play for the planet!", Palette.BodySize + 4f, 60f),
                (well = PopupLook.WellBox(new Vector2(500f, 220f))),
                (note = PopupLook.Line("Reach level 40 and choose your impact: we plant a tree, protect a turtle or clean up the ocean in your name.",
                    Palette.CaptionSize + 2f, 150f, PopupLook.Subtle)),
                Spacer.Push(),
                (GoButton = PopupLook.PrimaryButton("Let's go!", OnClickGo)),
            },
        });
        // The sentence is longer than one line of the panel, so it needs wrapping within its 150
        // units of height.
        note.WordWrap = true;
        // The three impacts side by side.
        var impacts = well.Add(new HorizontalLayoutGroup { Name = "Impacts", Spacing = 10f, FitContentWidth = true, FitContentHeight = true });
        foreach (var picture in (ReadOnlySpan<TextureData>)[EcoIcons.Tree, EcoIcons.Turtle, EcoIcons.Ocean])
            impacts.Add(PopupLook.Icon(picture, 150f));
        return body;
    }

    /// <summary>
    /// Clears a mark left from an earlier showing, so closing with the close button cannot start a
    /// level.
    /// </summary>
    public override void Initialize(PopupData? data) => _goClicked = false;

    public void OnClickClose()
    {
        if (!AcceptClick()) return;
        Close();
    }

    public void OnClickGo()
    {
        if (!AcceptClick()) return;
        // Set only after AcceptClick lets the click through, and before Close, so that OnHideDone
        // finds it.
        _goClicked = true;
        Close();
    }

    /// <summary>The level starts once the popup has gone.</summary>
    public override void OnHideDone()
    {
        base.OnHideDone();
        if (!_goClicked) return;
        // Reset before the dispatch, so one click starts one level even if OnHideDone runs again.
        _goClicked = false;
        EventManager.Instance.Dispatch(Events.UIEvents.StartGameFromNonMenu);
    }
}
