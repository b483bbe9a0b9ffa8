namespace Trivo.Tests.Level;

using Trivo.Game.Level.Boosters;
using Trivo.Game.Level.Items;
using Trivo.Game.Level.Session;
using Trivo.Game.Ui.Sound;
using Trivo.Tests.Sound;

/// <summary>What the player hears at the moments of play: a tap, a merge of three, a pick-up used up in the cart.</summary>
[Collection("Engine")]
public class LevelSoundTests
{
    private static readonly SoundName[] PlaySounds = [SoundName.ItemTap, SoundName.ItemMatch, SoundName.SpecialItem];

    private static SoundName[] Heard(RecordingAudioDevice device) => device.Heard().Where(PlaySounds.Contains).ToArray();

    [Fact]
    public void Taps_click_a_merge_of_three_sounds_and_a_pick_up_reaching_the_cart_sounds_its_own()
    {
        var device = new RecordingAudioDevice();
        var level = LevelScene.Level(300, [(1, 3)], [(2, 3)]);
        using var s = new LevelScene(level: 20, list: LevelScene.ListOf(Enumerable.Repeat(level, 30).ToArray()), audio: device);
        BoosterInventory.SetDuckDashLevel(1); // a streak hides pick-ups in the pile
        SoundManager.Make();
        s.UntilStarted(8f);
        device.Clear();

        s.Tap(s.Idle(2));
        s.Settle();
        Assert.Equal([SoundName.ItemTap], Heard(device));

        s.Tap(s.Idle(2));
        s.Tap(s.Idle(2));
        s.Settle();
        Assert.Equal([SoundName.ItemTap, SoundName.ItemTap, SoundName.ItemTap, SoundName.ItemMatch], Heard(device));

        device.Clear();
        s.Tap(s.Game.IdleFruits.OfType<BoosterObject>().First(b => b.State == FruitState.IDLE));
        s.Settle();
        Assert.Equal([SoundName.ItemTap, SoundName.SpecialItem], Heard(device));
    }

    /// <summary>A searchlight refused because no item of its kind lies idle (here all taken by a wand) is free and silent; a real one sounds.</summary>
    [Fact]
    public void A_refused_searchlight_is_silent()
    {
        var device = new RecordingAudioDevice();
        using var s = new LevelScene(list: LevelScene.ListOf(LevelScene.Level(300, [(1, 3), (2, 3)])), audio: device).UntilStarted();
        SoundManager.Make();
        var goalItems = s.Game.IdleFruits.Where(f => f.MeshId == 1).ToList();
        foreach (var item in goalItems) item.State = FruitState.BOOSTERED;
        device.Clear();

        Assert.False(s.Game.LighthouseBooster());
        s.Settle();
        Assert.DoesNotContain(SoundName.Searchlight, device.Heard());

        foreach (var item in goalItems) item.State = FruitState.IDLE;
        Assert.True(s.Game.LighthouseBooster());
        Assert.Contains(SoundName.Searchlight, device.Heard());
    }
}
