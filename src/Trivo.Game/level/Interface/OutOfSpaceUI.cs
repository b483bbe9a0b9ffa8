/*
 * Shows one message at a time through a tween sequence of about 2.2 seconds: 0.1 growing, 2
 * waiting and 0.1 shrinking. The running flag is the gate: Show sets it, and either the sequence's
 * last callback or Hide clears it.
 */
namespace Trivo.Game.Level.Interface;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Ui;

/// <summary>The short message over the cart ("Cart space low"): pops up, stays two seconds, pops away.</summary>
public sealed class OutOfSpaceUI : Image
{
    private readonly Text _label;
    private Tween? _seq;
    private bool _isRunning;

    public OutOfSpaceUI()
    {
        Name = "OutOfSpaceDialog";
        SizeDelta = new Vector2(420f, 78f);
        Color = UiLook.Ribbon;
        EdgeColor = UiLook.RibbonEdge;
        EdgeHeight = 6f;
        CornerRadius = 28f;
        Shadow = UiShadow.Panel;
        RaycastTarget = false;
        Visible = false;
        _label = Add(UiLook.Label("", UiLook.Body, Color.White));
        _label.OutlineWidth = 2f;
        _label.OutlineColor = UiLook.Text;
    }

    public bool IsRunning => _isRunning;
    public string Message => _label.Content;

    public void Show(string message)
    {
        // A call during a showing message is dropped: it neither replaces the text nor extends the
        // time.
        if (_isRunning) return;
        _isRunning = true;
        _label.Content = message;
        // Starts from nothing, since the first tween grows from the current scale to 1.
        LocalScale = Vector2.Zero;
        Visible = true;
        _seq = Tween.Sequence()
            .Append(this.ScaleTo(1f, 0.1f).SetEase(Ease.OutBack))
            .AppendInterval(2f)
            .Append(this.ScaleTo(0f, 0.1f))
            .AppendCallback(() =>
            {
                _isRunning = false;
                Visible = false;
            })
            .SetTarget(this);
    }

    /// <summary>Ends a showing message at once, leaving the dialog invisible and free.</summary>
    public void Hide()
    {
        if (!_isRunning) return;
        _isRunning = false;
        _seq?.Complete();
        _seq = null;
        // Sets the resting state directly, so the result does not depend on how far the sequence
        // had got.
        LocalScale = Vector2.Zero;
        Visible = false;
    }

    /// <summary>
    /// Stops the tween without touching the flag or visibility; UI calls it on being destroyed.
    /// </summary>
    public void Kill() => _seq?.Kill();
}
