/*
 * Checks that a silent voice ends by elapsed time alone: frames are stepped, the device is updated
 * after each, and paused frames must not count.
 */
namespace Trivo.Tests.Engine.Core;

using Trivo.Engine.Audio;
using Trivo.Tests.Support;

public class SilentAudioTests
{
    [Fact]
    public void A_silent_voice_keeps_time_and_pausing_stops_the_clock()
    {
        using var host = new TestEngine();
        var device = new SilentAudioDevice();
        var clip = device.CreateClip("blip", new short[22050], 22050); // one second
        var voice = device.Play(clip, 1f, 1f, loop: false);
        for (int i = 0; i < 30; i++) { host.Step(); device.Update(); }
        voice.Pause();
        for (int i = 0; i < 120; i++) { host.Step(); device.Update(); }
        Assert.True(voice.IsPlaying, "paused time must not count towards the end");
        voice.Resume();
        for (int i = 0; i < 20; i++) { host.Step(); device.Update(); }
        Assert.True(voice.IsPlaying);
        // Unpaused steps so far are 30 + 20 = 50, still short of the one-second clip; these 20
        // make 70, which must pass its end.
        for (int i = 0; i < 20; i++) { host.Step(); device.Update(); }
        Assert.False(voice.IsPlaying);
    }
}
