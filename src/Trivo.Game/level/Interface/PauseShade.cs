/*
 * Covers the level with a shade that pauses the game when shown and resumes it when tapped. UI
 * calls Show from the pause button if nobody listens to PauseRequested. Visibility doubles as the
 * paused state, and both Show and Resume check it first.
 */
namespace Trivo.Game.Level.Interface;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Input;
using Trivo.Engine.UI;
using Trivo.Game.Level.Session;
using Trivo.Game.Ui;

/// <summary>
/// The level's own pause: a dimmed screen with a "Paused" card; a tap anywhere plays on. The pause
/// menu replaces it once something listens to <see cref="UI.PauseRequested"/>.
/// </summary>
public sealed class PauseShade : Image, IPointerClickHandler
{
    public PauseShade()
    {
        Name = "PauseShade";
        Color = Color.Black.WithAlpha(0.55f);
        // The shade must take pointer hits itself, because a tap on it is what resumes play.
        RaycastTarget = true;
        Visible = false;
        var card = Add(UiLook.RoundedPanel(new Vector2(420f, 230f)));
        card.Name = "Card";
        var ribbon = card.Add(new Image
        {
            Name = "Ribbon",
            Anchor = Anchors.Top,
            SizeDelta = new Vector2(460f, 92f),
            Color = UiLook.Ribbon,
            EdgeColor = UiLook.RibbonEdge,
            EdgeHeight = 8f,
            CornerRadius = 24f,
            RaycastTarget = false,
        });
        var title = ribbon.Add(UiLook.Label("Paused", UiLook.Title * 0.8f, Color.White));
        title.OutlineWidth = 3f;
        title.OutlineColor = UiLook.Text;
        var hint = card.Add(UiLook.Label("Tap to play on", UiLook.Body));
        hint.AnchorMin = new Vector2(0f, 0.4f);
    }

    public bool IsShowing => Visible;

    public void Show()
    {
        // A repeated Show must not pause twice, as Resume calls ResumeGame just once.
        if (Visible) return;
        GameManager.Instance?.PauseGame();
        Visible = true;
        BringToFront();
        Alpha = 0f;
        this.FadeTo(1f, 0.15f);
    }

    public void OnPointerClick(PointerEventData e)
    {
        // Marks the tap as handled, so that other handlers can tell it has been consumed.
        e.Used = true;
        Resume();
    }

    public void Resume()
    {
        if (!Visible) return;
        // Hides at once, without a fade, so a second call stops at the check above and does not
        // resume again.
        Visible = false;
        GameManager.Instance?.ResumeGame();
    }
}
