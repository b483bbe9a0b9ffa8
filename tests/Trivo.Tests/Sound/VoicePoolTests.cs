/*
 * Exercises VoicePool with three delegates: one makes a numbered voice, one tells whether it is
 * dead, one counts resets. Which object comes back, its number and the pool's counts then show
 * what the pool did.
 */
namespace Trivo.Tests.Sound;

using Trivo.Game.Ui.Sound;

/// <summary>The voice pool on plain objects: reuse oldest first, grow only when empty, drop dead voices.</summary>
public class VoicePoolTests
{
    private sealed class Voice(int number)
    {
        public int Number { get; } = number;
        public bool Dead { get; set; }
        public int Resets { get; set; }
    }

    private static VoicePool<Voice> Pool() => new(n => new Voice(n), v => v.Dead, v => v.Resets++);

    [Fact]
    public void Returned_voices_are_reused_oldest_first_and_new_ones_made_only_when_none_waits()
    {
        var pool = Pool();
        var a = pool.Take();
        var b = pool.Take();
        Assert.Equal((1, 2, 2), (a.Number, b.Number, pool.Created));

        // b goes back first and so comes out first, whatever the order they were made in.
        pool.Return(b);
        pool.Return(a);
        Assert.Same(b, pool.Take());
        Assert.Same(a, pool.Take());
        Assert.Equal(3, pool.Take().Number);
        Assert.Equal(3, pool.Created);
    }

    [Fact]
    public void A_voice_comes_back_once_reset_and_a_dead_one_is_neither_kept_nor_handed_out()
    {
        var pool = Pool();
        var a = pool.Take();
        var b = pool.Take();
        pool.Return(a);
        // Returning a waiting voice again neither adds nor resets it; two entries would hand one
        // voice to two users.
        pool.Return(a);
        Assert.Equal((1, 1), (pool.AvailableCount, a.Resets));

        b.Dead = true;
        pool.Return(b);
        Assert.Equal(1, pool.AvailableCount);

        a.Dead = true; // destroyed while waiting
        // The dead a is discarded on the way, and the new voice is number 3 because dead voices
        // still count as created.
        var c = pool.Take();
        Assert.Equal(3, c.Number);
        Assert.Equal(0, pool.AvailableCount);
    }
}
