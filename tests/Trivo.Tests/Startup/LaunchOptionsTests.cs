namespace Trivo.Tests.Startup;

using Trivo;

public class LaunchOptionsTests
{
    /// <summary>Values the game could never honour are refused at the command line with a message naming the flag.</summary>
    [Theory]
    [InlineData("--size", "99999x99999")]
    [InlineData("--size", "8193x600")]
    [InlineData("--size", "600x99")]
    [InlineData("--size", "+600x800")]
    [InlineData("--stop-at-level", "65536")]
    [InlineData("--stop-at-level", "0")]
    [InlineData("--slip-chance", "1.5")]
    [InlineData("--slip-chance", "-0.1")]
    [InlineData("--slip-chance", "NaN")]
    public void Values_out_of_range_are_refused_with_a_clear_message(string flag, string value)
    {
        // --autoplay is included because --slip-chance is refused without it, which would hide the
        // range check.
        Assert.Null(LaunchOptions.Parse(["--autoplay", flag, value], out var error));
        Assert.StartsWith(flag + " needs", error);
    }

    [Fact]
    public void The_largest_values_the_game_can_honour_are_taken()
    {
        // The limits are inclusive: 65535 and 8192 pass, while 65536 and 8193 are refused above.
        var o = LaunchOptions.Parse(["--autoplay", "--stop-at-level", "65535", "--size", "8192x8192"], out _)!;
        Assert.Equal((65535, 8192, 8192), (o.StopAtLevel, o.Width, o.Height));
    }

    /// <summary>Flags that only mean something with another one are refused without it.</summary>
    [Theory]
    [InlineData("--frame-clock", "--frame-clock goes with --headless")]
    [InlineData("--slip-chance 0.1", "--slip-chance goes with --autoplay")]
    public void Flags_that_need_another_are_refused_alone(string flags, string message)
    {
        Assert.Null(LaunchOptions.Parse(flags.Split(' '), out var error));
        Assert.Equal(message, error);
        // The same flags pass once both companions are present, and the option must really be set,
        // not just tolerated.
        Assert.True(LaunchOptions.Parse(["--headless", "--autoplay", .. flags.Split(' ')], out _) is { } o && (o.FrameClock || o.SlipChance > 0f));
    }

    /// <summary>A flag whose value was left out does not take the next flag as its value; a negative number is still a value.</summary>
    [Theory]
    [InlineData("--data-dir --frames 10", "--data-dir needs a value, but '--frames' after it is a flag")]
    [InlineData("--headless --screenshot --offline", "--screenshot needs a value, but '--offline' after it is a flag")]
    [InlineData("--notification --help", "--notification needs a value, but '--help' after it is a flag")]
    public void A_flag_is_not_taken_as_the_value_of_the_one_before(string flags, string message)
    {
        Assert.Null(LaunchOptions.Parse(flags.Split(' '), out var error));
        Assert.Equal(message, error);
        Assert.Equal(-5, LaunchOptions.Parse(["--seed", "-5"], out _)!.Seed);
        Assert.Equal("-frames", LaunchOptions.Parse(["--data-dir", "-frames"], out _)!.DataDirectory);
    }

    /// <summary>The session's timers run the delivery with the data folder only; anything else with it is a mistake.</summary>
    [Theory]
    [InlineData("--deliver-reminder 0", "--deliver-reminder needs the reminder's id, a positive number")]
    [InlineData("--deliver-reminder -3", "--deliver-reminder needs the reminder's id, a positive number")]
    [InlineData("--headless --deliver-reminder 3", "--deliver-reminder goes only with --data-dir")]
    public void The_delivery_of_a_reminder_takes_an_id_and_only_the_data_folder(string flags, string message)
    {
        Assert.Null(LaunchOptions.Parse(flags.Split(' '), out var error));
        Assert.Equal(message, error);
        var o = LaunchOptions.Parse(["--data-dir", "/tmp/d", "--deliver-reminder", "12"], out _)!;
        Assert.Equal((12, "/tmp/d"), (o.DeliverReminder, o.DataDirectory));
    }
}
