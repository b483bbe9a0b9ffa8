namespace Trivo.Server.Tests;

using Trivo.Server.Users;

/// <summary>The allowance of new users per address, on a clock the test moves.</summary>
public sealed class NewUserLimitTests
{
    private sealed class Clock : TimeProvider
    {
        public long Ticks;
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;
        public override long GetTimestamp() => Ticks;
        public void Advance(TimeSpan by) => Ticks += by.Ticks;
    }

    [Fact]
    public void Each_address_has_a_minutes_allowance_that_refills_over_the_minute()
    {
        var clock = new Clock();
        var limit = new NewUserLimit(new TrivoServerOptions { NewUsersPerAddressPerMinute = 3 }, clock);
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(_ => limit.TryTake("10.0.0.1")));
        Assert.True(limit.TryTake("10.0.0.2"));

        clock.Advance(TimeSpan.FromSeconds(19));
        Assert.False(limit.TryTake("10.0.0.1"));
        clock.Advance(TimeSpan.FromSeconds(1)); // a third of a minute: one more
        Assert.True(limit.TryTake("10.0.0.1"));
        Assert.False(limit.TryTake("10.0.0.1"));

        // A long pause refills to the allowance, not beyond it.
        clock.Advance(TimeSpan.FromHours(5));
        Assert.Equal([true, true, true, false], Enumerable.Range(0, 4).Select(_ => limit.TryTake("10.0.0.1")));
    }

    [Fact]
    public void An_allowance_of_zero_creates_no_one()
    {
        var limit = new NewUserLimit(new TrivoServerOptions { NewUsersPerAddressPerMinute = 0 }, new Clock());
        Assert.False(limit.TryTake("127.0.0.1"));
    }
}
