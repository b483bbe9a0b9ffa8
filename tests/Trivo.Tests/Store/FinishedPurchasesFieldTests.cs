/*
 * Checks the list of finished purchase tokens in the saved profile: its size limit, which tokens
 * are accepted, and how damaged data is refused. Loading has two separate barriers.
 * ProfileBufferCheck looks only at whether offsets stay inside the buffer, and TryParse then
 * judges the content. WithTokens builds small FlatBuffers profiles so that a test can store a
 * token that MarkPurchaseFinished would not take.
 */
namespace Trivo.Tests.Store;

using Google.FlatBuffers;
using Trivo.Game.Profile;
using Trivo.Tests.Popups;
using Trivo.Tests.Support;
using FB = GameData;

public class FinishedPurchasesFieldTests
{
    [Fact]
    public void The_finished_tokens_survive_a_save_and_keep_only_the_newest()
    {
        using var f = new PopupFlowFixture();
        var p = f.Profile;
        // Three tokens more than the limit, so t0, t1 and t2 drop out and t3 becomes the oldest
        // one kept.
        for (int i = 0; i < PlayerProfile.MaxFinishedPurchases + 3; i++) p.MarkPurchaseFinished("t" + i);
        // Neither this repeat nor the malformed token below may take a place in the list; either
        // one would push out t3, which is expected first.
        p.MarkPurchaseFinished("t5");
        p.MarkPurchaseFinished("bad token/");
        var b = p.Serialize();
        // The bytes are copied before the builder goes back to the pool, where another save could
        // overwrite its buffer.
        var bytes = FlatBuffersBuilderPool.FinishedBytes(b).ToArray();
        FlatBuffersBuilderPool.Offer(b);
        var copy = new PlayerProfile(Trivo.Game.Profile.GameState.Instance.ItemsDatabase);
        Assert.True(copy.LoadFromData(bytes));
        Assert.Equal(PlayerProfile.MaxFinishedPurchases, copy.FinishedPurchases.Count);
        Assert.Equal("t3", copy.FinishedPurchases[0]);
        Assert.False(copy.IsPurchaseFinished("t0"));
        Assert.True(copy.IsPurchaseFinished("t34"));
    }

    [Theory]
    [InlineData("ok-token", true)]
    [InlineData("", false)]
    [InlineData("has space", false)]
    [InlineData("..\\up", false)]
    public void A_stored_profile_with_implausible_tokens_is_refused(string token, bool accepted)
    {
        using var f = new PopupFlowFixture();
        var p = f.Profile;
        var b = p.Serialize();
        var good = FlatBuffersBuilderPool.FinishedBytes(b).ToArray();
        FlatBuffersBuilderPool.Offer(b);
        // Re-write the stored profile with only the token list changed.
        var bytes = WithTokens(good, token);
        // The buffer is well formed in every row, so a refusal below comes from the token's
        // content and not from the bounds check.
        Assert.True(ProfileBufferCheck.IsSound(bytes));
        Assert.Equal(accepted, p.TryParse(bytes) != null);
    }

    [Fact]
    public void A_token_list_pointing_outside_the_buffer_fails_the_bounds_check()
    {
        using var f = new PopupFlowFixture();
        var bytes = WithTokens(Array.Empty<byte>(), "abc");
        Assert.True(ProfileBufferCheck.IsSound(bytes));
        // The string "abc" sits behind its length; the vector entry that points at it is moved past the end.
        int text = bytes.AsSpan().IndexOf(new byte[] { 3, 0, 0, 0, (byte)'a', (byte)'b', (byte)'c' });
        // A FlatBuffers offset counts from its own position, so the entry wanted is the aligned
        // one whose position plus value equals the string's start. Single fails the test if the
        // match is not unique.
        int entry = Enumerable.Range(0, text).Single(e => e % 4 == 0 && BitConverter.ToInt32(bytes, e) + e == text);
        // An offset as long as the whole buffer points past the end from whatever position it is
        // stored at.
        BitConverter.GetBytes(bytes.Length).CopyTo(bytes, entry);
        Assert.False(ProfileBufferCheck.IsSound(bytes));
    }

    /// <summary>A minimal profile (or the given one's name and level) whose finished list holds <paramref name="token"/>.</summary>
    private static byte[] WithTokens(byte[] from, string token)
    {
        string name = "Player";
        // Only the name is carried over from the given bytes; an empty array keeps the default
        // name.
        if (from.Length > 0) name = FB.PlayerProfile.GetRootAsPlayerProfile(new ByteBuffer(from)).PlayerName ?? name;
        var b = new FlatBufferBuilder(256);
        // Strings and vectors must be finished before StartPlayerProfile, since FlatBuffers does
        // not allow them to be built inside an open table.
        var n = b.CreateString(name);
        var t = b.CreateString(token);
        var list = FB.PlayerProfile.CreateFinishedPurchasesVector(b, [t]);
        FB.PlayerProfile.StartPlayerProfile(b);
        FB.PlayerProfile.AddPlayerName(b, n);
        FB.PlayerProfile.AddCurrentLevel(b, 1);
        FB.PlayerProfile.AddFinishedPurchases(b, list);
        b.Finish(FB.PlayerProfile.EndPlayerProfile(b).Value);
        return b.SizedByteArray();
    }
}
