namespace Trivo.Game.Ui.MainMenu;

using System.Collections;
using Trivo.Engine.Core;
using Trivo.Engine.Routines;

/// <summary>
/// Makes the home-screen icons jump one after another to draw attention: every <see cref="InvokeTime"/>
/// seconds a cycle starts that hops the next icon able to jump every <see cref="InvokeIndividualTime"/>
/// seconds until none is left, then starts again from the first.
/// </summary>
public sealed class HomeScreenAnimationSequence : Behaviour
{
    private readonly List<HomeScreenAnimator> _animators = new();
    private int _currentAnimator;
    private Routine? _cycle;

    public float InvokeTime { get; set; } = 6f;
    public float InvokeIndividualTime { get; set; } = 0.45f;
    public IReadOnlyList<HomeScreenAnimator> Animators => _animators;
    public int CurrentAnimator => _currentAnimator;

    /// <summary>Adds an icon and keeps the list in jump order (icons with order 0 keep their place).</summary>
    public void AddIcon(HomeScreenAnimator animator)
    {
        _animators.Add(animator);
        InsertionSort(_animators);
    }

    protected override void Start() => App.Routines.Start(Repeat(), owner: this);

    private IEnumerator Repeat()
    {
        while (true)
        {
            yield return Wait.Seconds(InvokeTime);
            App.Routines.Stop(_cycle);
            _cycle = App.Routines.Start(Cycle(), owner: this);
        }
    }

    private IEnumerator Cycle()
    {
        while (JumpStep()) yield return Wait.Seconds(InvokeIndividualTime);
    }

    /// <summary>Hops the next icon that can jump; false (and back to the first icon) when none is left.</summary>
    public bool JumpStep()
    {
        for (int i = _currentAnimator; i < _animators.Count; i++)
        {
            var animator = _animators[i];
            if (!animator.CanJump) continue;
            animator.Jump();
            _currentAnimator = i + 1;
            return true;
        }
        _currentAnimator = 0;
        return false;
    }

    // A stable sort by a comparison that is not a total order (order 0 equals everything), as the
    // list is sorted after each addition: an insertion sort moves an icon only past icons it is
    // strictly before.
    private static void InsertionSort(List<HomeScreenAnimator> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && Compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private static int Compare(HomeScreenAnimator a, HomeScreenAnimator b) =>
        a.Order == 0 || b.Order == 0 ? 0 : a.Order.CompareTo(b.Order);
}
