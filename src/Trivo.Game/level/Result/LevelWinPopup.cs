/*
 * Plays a timed win animation and then opens the level-complete popup with the data it was given.
 * Create attaches the behaviour to a new node under the world's node and passes the data to
 * SetData, which stores it and builds one tween sequence. The callback at the end of that
 * sequence, OnLogoDone, is what opens the popup, so the popup depends on the sequence running to
 * its end.
 */
namespace Trivo.Game.Level.Result;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Level.Field;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;

/// <summary>
/// The short celebration in the game scene after a win: a ribbon with "Level Complete!" bursts in
/// over the play field with a ring of stars, then hands over to the level-complete popup and goes away.
/// </summary>
public sealed class LevelWinPopup : Behaviour
{
    /// <summary>
    /// Sets the hold rather than the whole length: SetData waits Seconds - 0.4 = 1.2 s, then fades
    /// the ribbon for 0.2 s.
    /// </summary>
    public const float Seconds = 1.6f;
    public const int SortOrder = 50;

    private LevelCompletePopupData? _data;
    private Canvas _canvas = null!;
    private Image _ribbon = null!;
    private readonly List<Image> _sparks = new();

    public static LevelWinPopup Create(LevelCompletePopupData data)
    {
        var parent = World.Instance?.Node;
        var node = new Node("LevelWinPopup", parent);
        var win = node.AddBehaviour<LevelWinPopup>();
        // SetData uses the ribbon and stars that Awake builds, so Awake must have run by this
        // point.
        win.SetData(data);
        return win;
    }

    protected override void Awake()
    {
        _canvas = Node.AddBehaviour<Canvas>();
        _canvas.SortOrder = SortOrder;
        _ribbon = _canvas.Add(new Image
        {
            Name = "Logo",
            Anchor = Anchors.Center,
            Pivot = Anchors.Center,
            SizeDelta = new Vector2(600f, 150f),
            Color = Palette.Ribbon,
            EdgeColor = Palette.RibbonEdge,
            EdgeHeight = 14f,
            CornerRadius = 44f,
            Shadow = UiShadow.Panel,
            RaycastTarget = false,
        });
        var label = _ribbon.Add(PopupLook.Label("Level Complete!", Palette.TitleSize * 1.1f).OnColour(5f));
        label.BestFit = true;
        label.SizeDelta = new Vector2(-40f, -14f);
        // The stars start at the centre; SetData resets only their scale and alpha, so their
        // outward flight begins from here.
        for (int i = 0; i < 8; i++)
            _sparks.Add(_canvas.Add(PopupLook.Icon(PopupIcons.Star, 70f, Vector2.Zero, Anchors.Center)));
    }

    public void SetData(LevelCompletePopupData data)
    {
        _data = data;
        _ribbon.LocalScale = new Vector2(0.2f);
        _ribbon.Alpha = 0f;
        var sequence = Tween.Sequence().SetTarget(_ribbon)
            .Append(_ribbon.ScaleTo(1f, 0.4f).SetEase(Ease.OutBack))
            .Join(_ribbon.FadeTo(1f, 0.2f));
        for (int i = 0; i < _sparks.Count; i++)
        {
            var spark = _sparks[i];
            // Spreads the stars evenly on an ellipse: with eight, star 0 flies to (240, 0) and
            // star 2, a quarter turn on, to (0, 190).
            float a = i * MathF.Tau / _sparks.Count;
            spark.LocalScale = new Vector2(0.2f);
            spark.Alpha = 0f;
            sequence.Insert(0.15f, spark.MoveTo(new Vector2(MathF.Cos(a) * 240f, MathF.Sin(a) * 190f), 0.6f).SetEase(Ease.OutQuad));
            sequence.Insert(0.15f, spark.ScaleTo(1f, 0.3f));
            sequence.Insert(0.15f, spark.FadeTo(1f, 0.1f));
            // The flight runs from 0.15 to 0.75 s, so a star rests briefly before fading between
            // 0.9 and 1.3 s.
            sequence.Insert(0.9f, spark.FadeTo(0f, 0.4f));
        }
        sequence.AppendInterval(Seconds - 0.4f)
            .Append(_ribbon.FadeTo(0f, 0.2f))
            .AppendCallback(OnLogoDone);
    }

    private void OnLogoDone()
    {
        PopupManager.Make().Open(PopupType.LevelComplete, _data);
        SoundManager.i?.PlayOneShot(SoundName.LevelCompletePopup);
        // Destroyed last, once the stored data has been handed to the popup.
        Node.Destroy();
    }
}
