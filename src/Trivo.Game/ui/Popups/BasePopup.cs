namespace Trivo.Game.Ui.Popups;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.Ui;

/// <summary>
/// Base of every popup: a dimmed full-screen background and a panel (the body) on the popup layer,
/// with the show and hide animations of its <see cref="Animation"/> style. Subclasses lay the panel
/// out in <see cref="BuildBody"/>, fill it in <see cref="Initialize"/> and chain their flow from
/// <see cref="OnShowDone"/> and <see cref="OnHideDone"/>, each of which runs once per show or hide.
/// </summary>
public abstract class BasePopup : Behaviour
{
    public const float DropDistance = 1000f;
    public const float SlideDistance = 5000f;
    public const float ShowFadeSeconds = 0.5f;
    public const float HideSeconds = 0.2f;
    public static readonly Color DimColor = Color.Hex("#0E1633");

    private Action? _onHideDoneAnimationCallback;
    private Action? _onShowDoneAnimationCallback;
    private bool _built;
    // The template's resting values: a cached popup returns to them before every show.
    private float _fadeAlpha = 0.72f;
    private Vector2 _bodyScale = Vector2.One, _bodyPosition;

    protected UiElement _body = null!;
    protected OverlayImage _backFade = null!;
    /// <summary>Buttons ignore clicks while set: during the show and after the first accepted click.</summary>
    protected bool _uiBlocked;

    /// <summary>The popup's full-screen element on the popup layer.</summary>
    public UiElement Root { get; } = UiLook.Stretch(new UiElement { Name = "Popup" }, 0f, 0f, 0f, 0f);
    public PopupType Type { get; set; }
    public AnimationStyle Animation { get; set; } = AnimationStyle.ExpandFromCenter;
    public PopupProperties Properties { get; set; } = PopupProperties.BackButtonClosesPopup;
    public bool Animating { get; private set; }
    public bool IsBlocked => _uiBlocked;
    public UiElement Body => _body;
    public Image BackFade => _backFade;
    /// <summary>Opacity of the dimmed background once shown.</summary>
    protected float FadeAlpha { get => _fadeAlpha; set => _fadeAlpha = value; }

    /// <summary>Lays out the panel; called once, before the first <see cref="Initialize"/>.</summary>
    protected abstract UiElement BuildBody();

    /// <summary>Fills the popup from its argument record (absent, or of another type, means none).</summary>
    public abstract void Initialize(PopupData? data);

    /// <summary>Builds the popup's elements under <paramref name="layer"/>; the manager calls it when it creates the instance.</summary>
    internal void Create(UiElement layer)
    {
        if (_built) return;
        _built = true;
        Root.Name = GetType().Name;
        _backFade = Root.Add(UiLook.Stretch(new OverlayImage { Name = "BackFade", Color = DimColor }, 0f, 0f, 0f, 0f));
        _backFade.Alpha = _fadeAlpha;
        _backFade.OnClick = OnClickOverlay;
        _body = Root.Add(BuildBody());
        _bodyScale = _body.LocalScale;
        _bodyPosition = _body.AnchoredPosition;
        Root.Visible = Node.ActiveInHierarchy;
        layer.Add(Root);
    }

    protected sealed override void OnEnable()
    {
        Root.Visible = true;
        Root.BringToFront();
        OnActivated();
    }

    protected sealed override void OnDisable()
    {
        Root.Visible = false;
        OnDeactivated();
    }

    protected sealed override void OnDestroy()
    {
        OnDeactivated();
        App.Tweens.KillTarget(_backFade);
        App.Tweens.KillTarget(_body);
        Root.RemoveFromParent();
    }

    /// <summary>The popup became active: start listening to the bus here.</summary>
    protected virtual void OnActivated() { }
    /// <summary>The popup became inactive or is destroyed: stop listening here (may run twice).</summary>
    protected virtual void OnDeactivated() { }

    public virtual void Show()
    {
        if (Animating)
        {
            StopAnimations();
            OnHideDone();
        }
        RestoreTemplate();
        Node.SetActive(true);
        Root.BringToFront();
        ShowRoutine();
    }

    protected virtual void ShowRoutine()
    {
        Animating = true;
        _uiBlocked = true;
        switch (Animation)
        {
            case AnimationStyle.None:
                OnShowDone();
                return;
            case AnimationStyle.CustomAnimation:
                PlayEntryAnimation();
                return;
        }
        _backFade.Alpha = 0f;
        var fade = _backFade.FadeTo(_fadeAlpha, ShowFadeSeconds).SetEase(Ease.Linear);
        switch (Animation)
        {
            case AnimationStyle.Drop:
                _body.AnchoredPosition = _bodyPosition - new Vector2(0f, DropDistance);
                _body.MoveTo(_bodyPosition, 0.3f).SetEase(Ease.OutBack).SetSnapping();
                break;
            case AnimationStyle.ExpandFromCenter:
                _body.LocalScale = new Vector2(_bodyScale.X, 0f);
                _body.ScaleTo(_bodyScale, 0.2f).SetEase(Ease.OutBack);
                break;
            case AnimationStyle.SlideFromRight:
            case AnimationStyle.SlideFromLeft:
                float side = Animation == AnimationStyle.SlideFromRight ? 1f : -1f;
                _body.AnchoredPosition = _bodyPosition + new Vector2(side * SlideDistance, 0f);
                _body.MoveTo(_bodyPosition, 0.3f).SetSnapping();
                break;
        }
        fade.OnComplete(OnShowDone);
    }

    /// <summary>Starts the hide animation; false while a show or hide is still running.</summary>
    public virtual bool Hide()
    {
        if (Animating) return false;
        Animating = true;
        _uiBlocked = true;
        Node.SetActive(true);
        switch (Animation)
        {
            case AnimationStyle.None:
                OnHideDone();
                return true;
            case AnimationStyle.CustomAnimation:
                PlayExitAnimation();
                return true;
        }
        float alpha = _backFade.Alpha;
        var scale = _body.LocalScale;
        var position = _body.AnchoredPosition;
        _onHideDoneAnimationCallback = () =>
        {
            _backFade.Alpha = alpha;
            _body.LocalScale = scale;
            _body.AnchoredPosition = position;
        };
        _backFade.FadeTo(0f, HideSeconds).SetEase(Ease.Linear);
        Tween body = Animation switch
        {
            AnimationStyle.Drop => _body.MoveTo(position - new Vector2(0f, DropDistance), HideSeconds).SetEase(Ease.InBack).SetSnapping(),
            AnimationStyle.ExpandFromCenter => _body.ScaleTo(new Vector2(scale.X, 0f), HideSeconds).SetEase(Ease.InBack),
            AnimationStyle.SlideFromLeft => _body.MoveTo(position - new Vector2(SlideDistance, 0f), HideSeconds).SetSnapping(),
            _ => _body.MoveTo(position + new Vector2(SlideDistance, 0f), HideSeconds).SetSnapping(),
        };
        body.OnComplete(OnHideDone);
        return true;
    }

    /// <summary>The entry of a <see cref="AnimationStyle.CustomAnimation"/> popup; it must call <see cref="OnShowDone"/> at its end.</summary>
    protected virtual void PlayEntryAnimation() => OnShowDone();
    /// <summary>The exit of a <see cref="AnimationStyle.CustomAnimation"/> popup; it must call <see cref="OnHideDone"/> at its end.</summary>
    protected virtual void PlayExitAnimation() => OnHideDone();

    /// <summary>Closes at once, without animation.</summary>
    public virtual void ForceClose()
    {
        StopAnimations();
        OnHideDone();
        RestoreTemplate();
    }

    public virtual void OnShowDone()
    {
        var callback = _onShowDoneAnimationCallback;
        _onShowDoneAnimationCallback = null;
        callback?.Invoke();
        Animating = false;
        _uiBlocked = false;
    }

    public virtual void OnHideDone()
    {
        var callback = _onHideDoneAnimationCallback;
        _onHideDoneAnimationCallback = null;
        callback?.Invoke();
        Node.SetActive(false);
        Animating = false;
    }

    /// <summary>Animated close through the manager.</summary>
    public virtual void Close() => PopupManager.Instance?.Close(Type);

    /// <summary>True while the popup refuses every close request (the manager's and the back key's too); a forced close still closes it.</summary>
    public virtual bool RefusesClose => false;

    /// <summary>The button that moves on from this popup without a choice to make (continue, close); null when it has a real choice.</summary>
    public virtual UiElement? MoveOnButton => null;

    /// <summary>A tap on the dimmed background; nothing by default.</summary>
    public virtual void OnClickOverlay() { }

    /// <summary>Runs once when the current show has finished.</summary>
    protected void WhenShown(Action callback) => _onShowDoneAnimationCallback += callback;

    /// <summary>Accepts one click: false while blocked or animating, else blocks further clicks.</summary>
    protected bool AcceptClick()
    {
        if (_uiBlocked || Animating) return false;
        _uiBlocked = true;
        return true;
    }

    private void StopAnimations()
    {
        App.Tweens.KillTarget(_backFade);
        App.Tweens.KillTarget(_body);
    }

    private void RestoreTemplate()
    {
        _backFade.Alpha = _fadeAlpha;
        _body.LocalScale = _bodyScale;
        _body.AnchoredPosition = _bodyPosition;
    }
}
