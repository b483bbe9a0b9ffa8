namespace Trivo.Game.Ui;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Tweens;
using Trivo.Engine.UI;
using Trivo.Game.App;

/// <summary>
/// Base of the cards that drop in over every screen (the toast, the in-game notification banner): one
/// per process, on a canvas of its own above everything, surviving scene changes. Their motion carries
/// the id the scene loader spares, so a card shown just before a scene change finishes normally.
/// </summary>
public abstract class Overlay<T> : Singleton<T> where T : Overlay<T>, new()
{
    private const float SlideInSeconds = 0.3f;

    private readonly int _sortOrder;
    private Sequence? _motion;

    protected Overlay(int sortOrder) => _sortOrder = sortOrder;

    protected sealed override void OnSingletonAwake()
    {
        var canvas = Node.AddBehaviour<Canvas>();
        canvas.SortOrder = _sortOrder;
        Build(canvas);
    }

    /// <summary>Puts the card, hidden, on the overlay's canvas.</summary>
    protected abstract void Build(Canvas canvas);

    /// <summary>The card's arrival: to <paramref name="shown"/> with a little overshoot, on whole pixels.</summary>
    protected static Tween SlideIn(UiElement card, Vector2 shown) => card.MoveTo(shown, SlideInSeconds).SetEase(Ease.OutBack).SetSnapping();

    /// <summary>Plays the card's next motion in place of the one under way.</summary>
    protected void Play(Sequence motion)
    {
        _motion?.Kill();
        _motion = motion.SetId(Utils.Constants.ToastUiTweenId);
    }

    protected sealed override void OnSingletonDestroy() => _motion?.Kill();
}
