/*
 * Replays short histories of window focus and minimise states and checks that Update answers true
 * on pausing, false on resuming and null when nothing changed.
 */
namespace Trivo.Tests.Backend;

using Trivo.Engine.Raylib;

public class PauseTrackerTests
{
    // Each step: focused, minimised, expected change (null = none).
    public static TheoryData<string, (bool Focused, bool Minimised, bool? Change)[]> Runs => new()
    {
        { "never focused (test display)", [(false, false, null), (false, false, null)] },
        { "focus lost and regained", [(true, false, null), (false, false, true), (false, false, null), (true, false, false)] },
        { "minimised without focus first", [(false, false, null), (false, true, true), (false, false, false)] },
        { "minimised while focused", [(true, false, null), (true, true, true), (true, false, false)] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void RaisesOnlyRealChanges(string name, (bool Focused, bool Minimised, bool? Change)[] steps)
    {
        // One tracker serves the whole run, since an answer depends on earlier steps: losing focus
        // pauses only after focus was once held, while minimising pauses even without it.
        var tracker = new PauseTracker();
        for (int i = 0; i < steps.Length; i++)
            Assert.True(steps[i].Change == tracker.Update(steps[i].Focused, steps[i].Minimised), $"{name}: step {i}");
    }
}
