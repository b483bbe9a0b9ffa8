/*
 * Checks the path of a bot account from the command line to the sign-in: LaunchOptions accepts the
 * flag only in valid combinations, BotSignIn reads the name and password from the file, and a real
 * child process shows what happens when the file is missing. The tests share a temporary folder,
 * new for each test case and deleted afterwards.
 */
namespace Trivo.Tests.Accounts;

using Trivo.Game.Ui.Accounts;
using Trivo.Tests.Net;
using Xunit;

/// <summary>The account the bot signs into comes in a file named by --sign-in; its password never shows.</summary>
public sealed class BotAccountFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "trivo-bot-account-" + Guid.NewGuid().ToString("N")[..10]);

    public BotAccountFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    /// <summary>
    /// Only the name is trimmed. The password loses its line ending, \n or \r\n, but keeps its
    /// trailing space, which may belong to it. A missing or empty line for either gives no account
    /// at all.
    /// </summary>
    [Theory]
    [InlineData("wren\nwith spaces kept \n", "wren", "with spaces kept ")]
    [InlineData("  wren  \r\nsecret-words\r\n", "wren", "secret-words")]
    [InlineData("wren\n", null, null)]
    [InlineData("\nsecret-words\n", null, null)]
    [InlineData("wren\n\n", null, null)]
    public void The_file_holds_the_name_then_the_password(string content, string? name, string? password)
    {
        string path = Path.Combine(_dir, "account");
        File.WriteAllText(path, content);
        var account = BotSignIn.ReadFile(path, out var error);
        Assert.Equal((name, password), (account?.Name, account?.Password));
        // Exactly one of the two is set: an account or an error.
        Assert.Equal(account == null, error != null);
        if (account != null) Assert.DoesNotContain(account.Password, account.ToString());
    }

    [Theory]
    [InlineData("--sign-in f", "--sign-in goes with --autoplay")]
    [InlineData("--autoplay --offline --sign-in f", "--sign-in needs the server; drop --offline")]
    [InlineData("--autoplay --sign-in --headless", "--sign-in needs a value, but '--headless' after it is a flag")]
    public void The_flag_goes_with_the_bot_and_the_server(string flags, string message)
    {
        Assert.Null(LaunchOptions.Parse(flags.Split(' '), out var error));
        Assert.Equal(message, error);
        // Parsing only stores the path: "f" need not exist, as the file is read later.
        Assert.Equal("f", LaunchOptions.Parse(["--headless", "--autoplay", "--sign-in", "f"], out _)!.SignInFile);
    }

    [Fact]
    public async Task A_file_the_game_cannot_read_stops_it_before_it_starts()
    {
        string missing = Path.Combine(_dir, "no-such-file");
        using var game = ChildProgram.StartGameWith("--headless", "--autoplay", "--data-dir", Path.Combine(_dir, "data"), "--sign-in", missing);
        Assert.True(await game.WaitForExitAsync(TimeSpan.FromSeconds(60)));
        Assert.Equal(2, game.ExitCode);
        Assert.Contains(game.Lines, l => l.StartsWith("trivo: cannot read the account file " + missing, StringComparison.Ordinal));
        // The data folder must not exist either, which shows that the account file is read before
        // the game creates anything on disk.
        Assert.False(Directory.Exists(Path.Combine(_dir, "data")));
    }
}
