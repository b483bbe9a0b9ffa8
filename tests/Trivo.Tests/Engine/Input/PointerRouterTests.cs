/*
 * Checks how pointer, key and text input reaches interface elements and world nodes. Each test
 * starts UiHost, builds its elements or nodes, then drives input through UiHost or the App.Input
 * feeds and asserts on state or on the recorded events. World tests install App.Pointer.Picker, a
 * function from a pixel position to a node and a hit point, in place of a scene and camera.
 * Recorder and DragRecorder append to the shared _log, so one list of strings proves which events
 * arrived and in what order. Interface tests step once after adding elements, before reading their
 * rectangles.
 */
namespace Trivo.Tests.Engine.Input;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Input;
using Trivo.Engine.UI;
using Trivo.Tests.Engine.Ui;

public class PointerRouterTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the log starts empty without
    /// a reset; tests with several phases clear it themselves.
    /// </summary>
    private readonly List<string> _log = new();

    public static TheoryData<int, int> Windows => new() { { 482, 855 }, { 642, 1140 }, { 1000, 1140 }, { 400, 1000 } };

    [Theory, MemberData(nameof(Windows))]
    public void Hit_testing_finds_the_topmost_target_at_every_window_size(int w, int h)
    {
        UiHost.Start(w, h);
        var low = UiHost.NewCanvas(sortOrder: 0);
        var high = UiHost.NewCanvas(sortOrder: 10);
        var back = low.Add(new Image { Name = "back", Anchor = Anchors.Center, SizeDelta = new Vector2(400, 400) });
        var front = low.Add(new Image { Name = "front", Anchor = Anchors.Center, SizeDelta = new Vector2(100, 100) });
        var label = front.Add(new Text { Name = "label", Content = "x" }); // not a raycast target
        var popup = high.Add(new Image { Name = "popup", Anchor = Anchors.BottomRight, Pivot = Anchors.BottomRight, SizeDelta = new Vector2(120, 120) });
        // The faded and hidden images cover the centre on the higher canvas, so either would beat
        // "front" there if BlocksRaycasts or Visible were ignored.
        var passThrough = high.Add(new Image { Name = "faded", Anchor = Anchors.Center, SizeDelta = new Vector2(60, 60), BlocksRaycasts = false });
        var hidden = high.Add(new Image { Name = "hidden", Anchor = Anchors.Center, SizeDelta = new Vector2(60, 60), Visible = false });
        var clear = high.Add(new Image { Name = "clear", Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, SizeDelta = new Vector2(50, 50), Alpha = 0f });
        UiHost.Step();

        var canvases = App.Canvases;
        var center = new Vector2(w / 2f, h / 2f);
        // Sizes are in canvas units and hits in window pixels, so offsets are multiplied by the
        // scale. The popup check below uses this scale too, so it relies on both canvases scaling
        // alike.
        float s = low.Scale;
        Assert.Same(front, canvases.HitTest(center));
        // "front" reaches 50 units from the centre and "back" 200, so the probes at 49, 51, 199
        // and 201 fall just inside or outside an edge.
        Assert.Same(front, canvases.HitTest(center + new Vector2(49, 49) * s));
        Assert.Same(back, canvases.HitTest(center + new Vector2(51, 0) * s));
        Assert.Same(back, canvases.HitTest(center + new Vector2(0, -199) * s));
        Assert.Null(canvases.HitTest(center + new Vector2(201, 0) * s));
        Assert.Same(popup, canvases.HitTest(new Vector2(w - 1, h - 1)));
        // The popup is pinned by its own bottom right corner and is 120 units wide, so 119 units
        // in from the window corner is still on it.
        Assert.Same(popup, canvases.HitTest(new Vector2(w - 119 * s, h - 119 * s)));
        Assert.Same(clear, canvases.HitTest(new Vector2(1, 1))); // transparent but still catching, as a fading overlay must
        Assert.NotNull(label);
        Assert.NotNull(passThrough);
        Assert.NotNull(hidden);
    }

    [Fact]
    public void A_button_clicks_only_when_pressed_and_released_on_it()
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        int clicks = 0;
        var button = canvas.Add(new Button { Anchor = Anchors.Center, SizeDelta = new Vector2(300, 110), OnClick = () => clicks++, Label = { Content = "Play" } });
        UiHost.Step();
        var on = UiHost.CenterOf(button);
        // The button reaches 55 units above and below its centre, so 300 pixels further along y is
        // well clear of it.
        var off = on + new Vector2(0, 300);

        UiHost.Tap(on);
        Assert.Equal(1, clicks);

        UiHost.Down(on);
        Assert.True(button.IsPressed);
        UiHost.Move(off);
        Assert.False(button.IsPressed);
        UiHost.Up(off);
        Assert.Equal(1, clicks);

        // A press that began elsewhere must not be adopted by the button when the pointer slides
        // onto it, so neither the pressed state nor a click may follow.
        UiHost.Down(off);
        UiHost.Move(on);
        Assert.False(button.IsPressed);
        UiHost.Up(on);
        Assert.Equal(1, clicks);

        // Sliding off and back on before releasing still clicks.
        UiHost.Down(on);
        UiHost.Move(off);
        UiHost.Move(on);
        UiHost.Up(on);
        Assert.Equal(2, clicks);

        button.Interactable = false;
        UiHost.Tap(on);
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void A_held_button_springs_down_and_back_up()
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        var button = canvas.Add(new Button { Anchor = Anchors.Center });
        UiHost.Step();
        float rest = button.ScreenRect.Width;

        UiHost.Down(UiHost.CenterOf(button));
        // The width is animated over frames, so 30 steps let it come to rest near 94% of its
        // normal size; reading it straight after Down would catch it partway.
        UiHost.Step(30);
        float pressed = button.ScreenRect.Width;
        Assert.InRange(pressed, rest * 0.93f, rest * 0.95f);

        UiHost.Up(UiHost.CenterOf(button));
        UiHost.Step(60);
        // The last argument is a number of decimals, so the spring must have come back to within
        // about a hundredth of a pixel.
        Assert.Equal(rest, button.ScreenRect.Width, 2);
    }

    [Fact]
    public void World_gets_down_enters_exits_and_the_up_goes_to_the_object_under_the_pointer_at_release()
    {
        UiHost.Start();
        var a = NewItem("A");
        var b = NewItem("B");
        // The x position alone picks the target: below 200 is A, 200 to 399 is B, and from 400 on
        // there is nothing.
        App.Pointer.Picker = p => p.X < 200 ? (a, new Vector3(1, 0, 0)) : p.X < 400 ? (b, new Vector3(2, 0, 0)) : (null, default);

        UiHost.Down(new Vector2(100, 500));
        UiHost.Move(new Vector2(150, 500));
        UiHost.Move(new Vector2(300, 500));
        UiHost.Up(new Vector2(310, 500));

        // The move from 100 to 150 stays on A and logs nothing. The press began on A and ended on
        // B, so B gets the up but nobody gets a click. The closing exit shows that hovering ends
        // with the release.
        Assert.Equal(["enter A", "down A", "exit A", "enter B", "up B under B pressed A", "exit B"], _log);

        _log.Clear();
        UiHost.Tap(new Vector2(300, 500));
        Assert.Equal(["enter B", "down B", "up B under B pressed B", "click B", "exit B"], _log);

        // An interface element over the world takes the pointer first.
        _log.Clear();
        var canvas = UiHost.NewCanvas();
        // The image covers the top left 642 by 600 units. The picker would still return A at (100,
        // 500), so an empty log proves that the interface was asked first.
        canvas.Add(new Image { Anchor = Anchors.TopLeft, Pivot = Anchors.TopLeft, SizeDelta = new Vector2(642, 600) });
        UiHost.Tap(new Vector2(100, 500));
        Assert.Empty(_log);
        Assert.True(App.Pointer.PointerOverInterface);
    }

    [Fact]
    public void Events_bubble_to_parents_until_used_and_skip_disabled_behaviours()
    {
        UiHost.Start();
        var parent = NewItem("P");
        // The child has no Recorder, so whatever is logged for it must have climbed to the parent.
        var child = new Node("C", parent);
        var off = NewItem("Off");
        off.GetBehaviour<Recorder>()!.Enabled = false;
        App.Pointer.Picker = p => p.X < 200 ? (child, default) : (off, default);

        UiHost.Tap(new Vector2(100, 100));
        UiHost.Tap(new Vector2(300, 100));

        // The up event names both ends of the climb: CurrentTarget is C, the node under the
        // pointer, while PressTarget is P, the node whose handler took the press. The second tap,
        // on the node with its recorder disabled, adds nothing.
        Assert.Equal(["enter P", "down P", "up P under C pressed P", "click P", "exit P"], _log);
    }

    [Fact]
    public void A_drag_on_a_scroller_takes_the_press_from_the_button_inside_it()
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        int clicks = 0;
        var scroller = canvas.Add(new DragRecorder(_log) { Anchor = Anchors.Center, SizeDelta = new Vector2(600, 600) });
        var button = scroller.Add(new Button { Anchor = Anchors.Center, OnClick = () => clicks++ });
        UiHost.Step();
        var start = UiHost.CenterOf(button);

        UiHost.Down(start);
        UiHost.Move(start + new Vector2(0, 5)); // under the threshold: still a press
        Assert.True(button.IsPressed);
        UiHost.Move(start + new Vector2(0, 30));
        Assert.False(button.IsPressed);
        UiHost.Move(start + new Vector2(0, 40));
        // The release happens 40 pixels back from the last move, so it must deliver that last
        // movement as a drag before the end event.
        UiHost.Up(start);

        Assert.Equal(0, clicks);
        // Each delta counts from the previous pointer position, not from the press: 30 - 5 = 25,
        // 40 - 30 = 10, then 0 - 40 = -40. The first 5 pixels are never reported, because no drag
        // had begun.
        Assert.Equal(["begin", "drag 25", "drag 10", "drag -40", "end"], _log);
    }

    [Fact]
    public void The_back_key_is_announced()
    {
        UiHost.Start();
        int backs = 0;
        App.Pointer.BackPressed += () => backs++;
        App.Input.FeedBack();
        // The second step shows that one key press is consumed by one frame and not announced
        // again.
        UiHost.Step(2);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_text_field_takes_typing_once_clicked_and_submits_on_enter()
    {
        UiHost.Start();
        var canvas = UiHost.NewCanvas();
        string? submitted = null;
        var field = canvas.Add(new TextInput { Anchor = Anchors.Center, Placeholder = "Your name", MaxLength = 6, OnSubmit = v => submitted = v });
        UiHost.Step();

        // Text fed while nothing has focus must be dropped, not kept until the field is clicked,
        // or it would turn up in the value checked below.
        App.Input.FeedText("ignored");
        UiHost.Step();
        Assert.Equal("", field.Value);
        Assert.Equal("Your name", field.Label.Content);

        UiHost.Tap(UiHost.CenterOf(field));
        Assert.True(field.IsFocused);
        App.Input.FeedText("Al\u0007ice");
        UiHost.Step();
        // Both inputs fall in one step and the backspace must act first: "Alice" becomes "Alic",
        // then "xy" fills it to six. The other order would leave "Alice".
        App.Input.FeedBackspace();
        App.Input.FeedText("xyz!");
        UiHost.Step();
        Assert.Equal("Alicxy", field.Value); // control character dropped, capped at six
        Assert.Equal("Alicxy", field.Label.Content);

        App.Input.FeedEnter();
        UiHost.Step();
        Assert.Equal("Alicxy", submitted);
        Assert.False(field.IsFocused);

        UiHost.Tap(UiHost.CenterOf(field));
        UiHost.Tap(new Vector2(5, 5)); // a press elsewhere takes the focus away
        Assert.False(field.IsFocused);
    }

    /// <summary>
    /// Makes a node that writes its events to this test's log under its own name. Its place in
    /// space does not matter, since the picker decides what is hit.
    /// </summary>
    private Node NewItem(string name)
    {
        var node = new Node(name);
        node.AddBehaviour(new Recorder(_log));
        return node;
    }

    /// <summary>
    /// Down, up and click mark the event as used, which stops it from climbing to a parent; enter
    /// and exit leave it unmarked.
    /// </summary>
    private sealed class Recorder(List<string> log) : Behaviour,
        IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, IPointerClickHandler
    {
        public void OnPointerDown(PointerEventData e) { log.Add($"down {Node.Name}"); e.Used = true; }
        public void OnPointerUp(PointerEventData e)
        {
            // The casts hold only for world nodes: a release over an interface element, or without
            // a press target, would throw here.
            log.Add($"up {Node.Name} under {((Node)e.CurrentTarget!).Name} pressed {((Node)e.PressTarget!).Name}");
            e.Used = true;
        }
        public void OnPointerEnter(PointerEventData e) => log.Add($"enter {Node.Name}");
        public void OnPointerExit(PointerEventData e) => log.Add($"exit {Node.Name}");
        public void OnPointerClick(PointerEventData e) { log.Add($"click {Node.Name}"); e.Used = true; }
    }

    /// <summary>
    /// An image that takes drags, standing in for a scroller. It logs the y movement alone, so
    /// sideways drags would show as zero.
    /// </summary>
    private sealed class DragRecorder(List<string> log) : Image, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public void OnBeginDrag(PointerEventData e) => log.Add("begin");
        public void OnDrag(PointerEventData e) => log.Add($"drag {e.Delta.Y}");
        public void OnEndDrag(PointerEventData e) => log.Add("end");
    }
}
