/*
 * Tests a scroll list that shows many data elements through a small set of reused rows. NewList
 * builds a viewport 1000 high with rows of 100, so ten rows fit and offsets translate to indices
 * by dividing by 100. AssertShowing then checks that the expected elements are bound and in place.
 * The engine must exist before NewList is called, because the canvas is created in it. Setting
 * Offset takes effect on the index and the rows at once, while positions are checked after a step.
 */
namespace Trivo.Tests.Layout;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Game.Ui.Layout;
using Trivo.Tests.Support;

public class DynamicScrollViewTests
{
    private sealed class NumberRow : ScrollElement
    {
        /// <summary>
        /// Starts at -1, which none of the test data uses, so a row that was never bound cannot
        /// pass for a bound one.
        /// </summary>
        public int Value = -1;
        /// <summary>
        /// Counts bindings, which lets a test prove that a scroll re-bound nothing.
        /// </summary>
        public int Inits;

        public NumberRow()
        {
            ElementHeight = 100f;
            SizeDelta = new Vector2(560f, 96f);
        }

        public override void Init(ScrollElementData data)
        {
            base.Init(data);
            Value = ((ScrollElementDataInt)data).Value;
            Inits++;
        }
    }

    /// <summary>
    /// The initializer in RowTemplate runs after the NumberRow constructor, so rowTemplateHeight
    /// replaces the 100 set there.
    /// </summary>
    private static DynamicScrollView NewList(int elements, float rowTemplateHeight = 100f)
    {
        LayoutScreens.Resize(new Vector2(642f, 1140f));
        var canvas = LayoutScreens.NewCanvas();
        var list = canvas.Add(new DynamicScrollView
        {
            SizeDelta = new Vector2(600f, 1000f),
            DefaultHeight = 100f,
            RowTemplate = () => new NumberRow { ElementHeight = rowTemplateHeight },
        });
        if (elements > 0) list.AddScrollContentView(Numbers(0, elements), reset: false);
        return list;
    }

    private static ScrollElementData[] Numbers(int from, int count) =>
        Enumerable.Range(from, count).Select(i => (ScrollElementData)new ScrollElementDataInt(i)).ToArray();

    /// <summary>Every element that shows in the viewport has a visible row bound to it, in its place.</summary>
    private static void AssertShowing(DynamicScrollView list, int first, int last)
    {
        // CurrentIndex is the first element that shows, even if only its lower part does: offset
        // 5050 gives 50.
        Assert.Equal(first, list.CurrentIndex);
        var view = list.RectInCanvas;
        for (int i = first; i <= last; i++)
        {
            var row = Assert.IsType<NumberRow>(list.RowFor(i));
            Assert.Equal(i, row.Value);
            var r = row.RectInCanvas;
            // The element's top is its index times 100 less the offset, and 50 more reaches its
            // centre. At offset 5050, element 51 has its centre 100 below the top of the view.
            Assert.Equal(view.Y + i * 100f - list.Offset.Y + 50f, r.Center.Y, 2);
            Assert.Equal(view.Center.X, r.Center.X, 2);
        }
        Assert.Equal(list.ChildCount, list.Rows.Count(r => r.Visible));
    }

    [Fact]
    public void A_thousand_elements_live_in_a_viewport_of_rows_plus_two_that_follow_the_scroll_both_ways()
    {
        using var host = new TestEngine();
        var list = NewList(1000);
        // Ten rows fill the viewport and two more are kept, so twelve rows serve the thousand
        // elements. The count must not grow while scrolling.
        Assert.Equal(12, list.ChildCount);
        Assert.Equal(12, list.Rows.Count);
        Assert.Equal(100_000f, list.Content.GetPreferredHeight(600f));
        // HeightIndex holds running totals: entry i is the bottom edge of element i, not its
        // height.
        Assert.Equal(100f, list.HeightIndex[0]);
        Assert.Equal(100_000f, list.HeightIndex[999]);
        AssertShowing(list, 0, 9);

        int changes = 0;
        list.OnScrollValueChanged = () => changes++;
        // The offsets cover a row cut by the top edge, one exactly on it, the last offset of
        // 99,000 (100,000 of content less 1000 of view), and long jumps back up.
        foreach (var (offset, first) in new[] { (5050f, 50), (5100f, 51), (98_999f, 989), (99_000f, 990), (1234f, 12), (0f, 0) })
        {
            list.Offset = new Vector2(0f, offset);
            host.Step();
            // The last index comes from the last unit inside the view. Offset 5050 gives 60, so
            // eleven rows show, while 5100 also gives 60 and only ten show.
            AssertShowing(list, first, Math.Min(999, (int)((offset + 999f) / 100f)));
        }
        // One report for each change of the first index; each of the six offsets lands on a
        // different one.
        Assert.Equal(6, changes);
        Assert.Equal(12, list.Rows.Count);

        // Small moves inside a row re-bind nothing.
        int inits = list.Rows.Sum(r => ((NumberRow)r).Inits);
        list.Offset = new Vector2(0f, 40f);
        Assert.Equal(inits, list.Rows.Sum(r => ((NumberRow)r).Inits));
        Assert.Equal(6, changes);
    }

    [Fact]
    public void Scroll_to_index_tweens_there_and_stops_at_the_end_of_the_list()
    {
        using var host = new TestEngine();
        var list = NewList(1000);
        list.ScrollToIndex(500, 0.5f);
        host.StepSeconds(0.25f);
        // Halfway through the tween the list must be under way but not there yet, which rules out
        // a jump to the target.
        Assert.InRange(list.Offset.Y, 1f, 49_999f);
        host.StepSeconds(0.4f);
        Assert.Equal(50_000f, list.Offset.Y, 1);
        AssertShowing(list, 500, 509);

        list.ScrollToIndex(995, 0f);
        host.Step();
        // Element 995 starts at 99,500, but the content ends at 100,000, so the offset stops at
        // 99,000 and 990 is the first to show.
        Assert.Equal(99_000f, list.Offset.Y, 1);
        AssertShowing(list, 990, 999);

        // 1000 is one past the last index and -1 lies before the first; both calls leave the
        // offset where it was.
        list.ScrollToIndex(1000, 0f);
        list.ScrollToIndex(-1, 0f);
        Assert.Equal(99_000f, list.Offset.Y, 1);
    }

    /// <summary>
    /// At 50,050 the view ends at 51,050, so elements 500 and 510 are each cut by an edge and count
    /// as in view with the corner flag set. At 50,000 rows line up with the edges, and 510 starts
    /// just where the view ends, so it counts as below. Indices outside the data still get a side.
    /// </summary>
    [Theory]
    [InlineData(50_000f, 499, -1, false)]
    [InlineData(50_000f, 500, 0, false)]
    [InlineData(50_000f, 509, 0, false)]
    [InlineData(50_000f, 510, 1, false)]
    [InlineData(50_050f, 500, 0, true)]
    [InlineData(50_050f, 510, 0, true)]
    [InlineData(50_050f, 511, 1, false)]
    [InlineData(50_050f, -3, -1, false)]
    [InlineData(50_050f, 1000, 1, false)]
    public void Index_visibility_says_above_below_or_in_view_and_whether_an_edge_cuts_it(float offset, int index, int expected, bool nearCorners)
    {
        using var host = new TestEngine();
        var list = NewList(1000);
        list.Offset = new Vector2(0f, offset);
        Assert.Equal(expected, list.IsIndexVisible(index));
        // Read after IsIndexVisible, because it describes the element asked about there.
        Assert.Equal(nearCorners, list.VisibleNearCorners);
    }

    [Fact]
    public void While_the_tracked_row_sits_at_an_edge_every_scroll_reports()
    {
        using var host = new TestEngine();
        var list = NewList(1000);
        int changes = 0;
        list.OnScrollValueChanged = () => changes++;
        list.Offset = new Vector2(0f, 30f);
        // Asking about an element at the edge changes what later scrolls report. The move to 30
        // stays in row 0 and reports nothing; after this call the moves to 35 and 40 both report,
        // although the first index is still 0.
        Assert.Equal(0, list.IsIndexVisible(0));
        Assert.True(list.VisibleNearCorners);
        list.Offset = new Vector2(0f, 35f);
        list.Offset = new Vector2(0f, 40f);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Empty_data_resets_the_list_and_keeps_its_rows_for_the_next_fill()
    {
        using var host = new TestEngine();
        var list = NewList(1000);
        list.Offset = new Vector2(0f, 7000f);
        host.Step();
        var rows = list.Rows.ToArray();

        // An empty array clears the list even with reset false, instead of appending nothing.
        list.AddScrollContentView([], reset: false);
        Assert.Equal(0, list.NumElements);
        Assert.Equal(0, list.ChildCount);
        Assert.Empty(list.HeightIndex);
        Assert.Equal(Vector2.Zero, list.Offset);
        Assert.All(list.Rows, r => Assert.False(r.Visible));

        list.AddScrollContentView(Numbers(100, 3), reset: false);
        host.Step();
        Assert.Equal(3, list.ChildCount);
        // The rows from before the reset are reused in the same order, and only three of them are
        // shown for the three new elements.
        Assert.Equal(rows, list.Rows);
        Assert.Equal(new[] { 100, 101, 102 }, Enumerable.Range(0, 3).Select(i => ((NumberRow)list.RowFor(i)!).Value));
        Assert.Equal(3, list.Rows.Count(r => r.Visible));

        // Appending grows the row count back to a viewport's worth; reset replaces the data.
        list.AddScrollContentView(Numbers(103, 50), reset: false);
        Assert.Equal(12, list.ChildCount);
        Assert.Equal(Enumerable.Range(100, 12), Enumerable.Range(0, 12).Select(i => ((NumberRow)list.RowFor(i)!).Value));
        list.AddScrollContentView(Numbers(7, 2), reset: true);
        Assert.Equal(2, list.NumElements);
        Assert.Equal(7, ((NumberRow)list.RowFor(0)!).Value);
    }

    [Fact]
    public void Single_elements_take_the_template_height_and_replaced_data_shows_at_once()
    {
        using var host = new TestEngine();
        var list = NewList(0, rowTemplateHeight: 150f);
        for (int i = 0; i < 20; i++) list.AddScrollSystem(new ScrollElementDataInt(i));
        // Elements added one at a time take the height of the template's row, 150, and not
        // DefaultHeight, which is 100; twenty of them add up to 3000.
        Assert.Equal(150f, list.HeightIndex[0]);
        Assert.Equal(3000f, list.HeightIndex[19]);
        Assert.Equal(12, list.ChildCount);
        list.Offset = new Vector2(0f, 1500f);
        // 1500 divided by the actual height of 150 gives 10; with DefaultHeight it would be 15.
        Assert.Equal(10, list.CurrentIndex);
        Assert.Equal(10, ((NumberRow)list.RowFor(10)!).Value);

        // Element 11 is on screen, so its row must show the new value without a scroll or a step.
        list.SetScrollData(new ScrollElementDataInt(77), 11);
        Assert.Equal(77, ((NumberRow)list.RowFor(11)!).Value);
        // Element 19 starts at 2850, below the view that ends at 2500, so only the stored data is
        // checked. The comparison is by value, as a new object is passed.
        list.SetScrollData(new ScrollElementDataInt(5), 19);
        Assert.Equal(new ScrollElementDataInt(5), list.ScrollData[19]);
    }

    [Fact]
    public void On_visible_returns_to_the_left_edge_and_rebinds_from_the_data()
    {
        using var host = new TestEngine();
        var list = NewList(1000);
        list.Offset = new Vector2(0f, 2000f);
        var row = (NumberRow)list.RowFor(21)!;
        row.Value = -5; // a row that drifted from its data
        list.OnVisible();
        Assert.Equal(21, row.Value);
        Assert.Equal(0f, list.Offset.X);
    }

    [Fact]
    public void Scrolling_allocates_nothing_per_frame()
    {
        using var host = new TestEngine();
        var list = NewList(1000);
        void Frame(int i)
        {
            // Moves 37 units a frame, so the first index changes about every third frame and the
            // measurement covers frames with and without re-binding.
            list.Offset = new Vector2(0f, i * 37f % 90_000f);
            App.Canvases.Layout(App.Screen);
        }

        // A warm-up, so that compiling the methods and growing buffers for the first time is not
        // counted below.
        for (int i = 0; i < 300; i++) Frame(i);
        long best = long.MaxValue;
        // The best of up to three runs counts, ending at the first that allocates nothing. A stray
        // allocation in one run is forgiven, but one that recurs in each run still fails.
        for (int run = 0; run < 3 && best > 0; run++)
        {
            // The per-thread counter leaves out what other threads allocate meanwhile.
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 600; i++) Frame(i);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        Assert.Equal(12, list.Rows.Count);
    }
}
