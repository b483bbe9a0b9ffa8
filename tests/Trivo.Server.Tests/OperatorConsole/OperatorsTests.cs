/*
 * Exercises the operator command in three ways: in process with a scripted terminal, as a child
 * process fed through a real pipe, and beside a running console driven by a browser. Args and
 * RunAsync build the command's input and collect its exit code and text. What was stored is then
 * read through services opened on the same database, so the checks see the records and not just
 * the messages. The browser test needs its steps in order, because it counts audit entries made by
 * the earlier sign-in and addition.
 */
namespace Trivo.Server.Tests.OperatorConsole;

using System.Diagnostics;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using OpenQA.Selenium;
using Trivo.Server.OperatorConsole;
using Trivo.Server.Tests.Support;

/// <summary>The <c>operator</c> command, and what an operator's record means for their sessions and the audit log.</summary>
public sealed class OperatorsTests
{
    /// <summary>
    /// Builds the configuration the command reads. Without stdin the PasswordStdin key has a null
    /// value, as when the flag is not given, and the command must then ask at the terminal.
    /// </summary>
    private static IConfiguration Args(string action, string? name = null, bool stdin = true) => new ConfigurationBuilder()
        .AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Action"] = action,
            ["Name"] = name,
            ["PasswordStdin"] = stdin ? "true" : null,
        }).Build();

    /// <summary>
    /// Runs the command against strings in place of a console. Output and errors go to one writer,
    /// so a test can look for a message without knowing which stream carried it.
    /// </summary>
    private static async Task<(int Code, string Output)> RunAsync(TrivoServerOptions options, IConfiguration args, string input = "",
        bool terminal = false, params string?[] typed)
    {
        var output = new StringWriter();
        // Each hidden prompt takes the next typed entry. Once they are used up the prompt returns
        // null, so a command that asks more often than expected gets no password and does not
        // hang.
        var keys = new Queue<string?>(typed);
        int code = await OperatorCommand.RunAsync(options, args, new OperatorCommand.Terminal
        {
            InputIsTerminal = terminal,
            ReadHidden = _ => keys.Count > 0 ? keys.Dequeue() : null,
            Input = new StringReader(input),
            Output = output,
            Error = output,
        });
        return (code, output.ToString());
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task Operators_are_added_listed_and_removed_with_only_a_slow_hash_kept(bool postgres)
    {
        await using var db = await TestDatabase.CreateAsync(postgres);
        var options = db.Options(o => o.AccountPasswordIterations = ConsoleBrowser.TestIterations);

        Assert.Equal(0, (await RunAsync(options, Args("add", "alice"), "correct horse battery\n")).Code);
        // At a terminal the password is asked for twice, hence two equal entries.
        Assert.Equal(0, (await RunAsync(options, Args("add", "bob", stdin: false), terminal: true, typed: ["battery staple 9", "battery staple 9"])).Code);

        // Refused, and nothing written: the name taken in another letter case, a short password, two
        // passwords that differ, a password asked where there is no terminal, a name with a space.
        var refusals = new (IConfiguration Args, string Input, bool Terminal, string?[] Typed, int Code, string Says)[]
        {
            (Args("add", "ALICE"), "another long password\n", false, [], 1, "an operator named 'ALICE' already exists"),
            (Args("add", "carol"), "short\n", false, [], 2, "a password has at least 12 characters"),
            (Args("add", "carol", stdin: false), "", true, ["battery staple 9", "battery staple 8"], 2, "the two passwords differ"),
            (Args("add", "carol", stdin: false), "battery staple 9\n", false, [], 2, "pipe it in with --password-stdin"),
            (Args("add", "carol"), "", false, [], 2, "no password on standard input"),
            (Args("add", "carol smith"), "battery staple 9\n", false, [], 2, "an operator's name has"),
            (Args("remove", "dave"), "", false, [], 1, "there is no operator named 'dave'"),
        };
        foreach (var r in refusals)
        {
            var (code, said) = await RunAsync(options, r.Args, r.Input, r.Terminal, r.Typed);
            // The message names the row by its expected text, since all rows run inside one test
            // and a bare failure would not show which one broke.
            Assert.True(r.Code == code && said.Contains(r.Says), $"{r.Says}: exit {code}, said {said}");
        }
        // The listing shows that none of the refusals left a record: carol is missing and alice
        // appears once. Line endings are evened out because the writer uses the platform's own.
        Assert.Equal("alice\nbob\n", (await RunAsync(options, Args("list"))).Output.ReplaceLineEndings("\n"));

        await using (var services = await OperatorCommand.OpenAsync(options))
        {
            var stored = await services.GetRequiredService<ConsoleStore>().FindOperatorAsync("alice", CancellationToken.None);
            // The stored form begins with the algorithm and the iteration count, each closed by a
            // dollar sign.
            Assert.StartsWith($"pbkdf2-sha256${ConsoleBrowser.TestIterations}$", stored!.PasswordHash);
            Assert.DoesNotContain("horse", stored.PasswordHash);
        }

        // The operator was added as "alice", so removal must ignore letter case as the check for a
        // taken name does.
        Assert.Equal(0, (await RunAsync(options, Args("remove", "Alice"))).Code);
        Assert.Equal("bob\n", (await RunAsync(options, Args("list"))).Output.ReplaceLineEndings("\n"));
        await using (var services = await OperatorCommand.OpenAsync(options))
        {
            var (entries, _) = await services.GetRequiredService<OperatorAudit>().PageAsync(null, 10, CancellationToken.None);
            // Newest first, and exactly three entries although ten were asked for, so the refused
            // commands were not logged. The removal is logged under the name as it was typed,
            // "Alice".
            Assert.Equal(["operator removed Alice", "operator added bob", "operator added alice"], entries.Select(e => e.Action + " " + e.Subject));
            Assert.Equal(("Alice", ""), (entries[0].Before, entries[0].After));
        }
    }

    [Fact]
    public async Task The_server_program_adds_an_operator_from_standard_input_and_never_from_a_pipe_without_being_told()
    {
        await using var db = await TestDatabase.CreateAsync(false);
        // Starts one server process per call. All calls share the data directory, so an operator
        // added by one process is found by the next.
        async Task<(int, string)> Run(string input, params string[] args)
        {
            var psi = new ProcessStartInfo("dotnet") { RedirectStandardInput = true, RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add(typeof(TrivoServerHost).Assembly.Location);
            foreach (var a in args) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--data-dir", db.DataDir, "--Trivo:AccountPasswordIterations", "1000" }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            await p.StandardInput.WriteAsync(input);
            // Closing the input gives the child an end of file; without it a command that reads on
            // would wait until the timeout.
            p.StandardInput.Close();
            var output = p.StandardOutput.ReadToEndAsync();
            var error = p.StandardError.ReadToEndAsync();
            // A child that hangs makes the wait throw after 60 seconds, which fails the test.
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await p.WaitForExitAsync(timeout.Token);
            return (p.ExitCode, await output + await error);
        }

        // A password is waiting in the pipe, yet without the flag the command refuses. The next
        // call adds the same name successfully, so this one stored nothing.
        var (code, said) = await Run("correct horse battery\n", "operator", "add", "alice");
        Assert.Equal(2, code);
        Assert.Contains("pipe it in with --password-stdin", said);
        (code, said) = await Run("correct horse battery\n", "operator", "add", "alice", "--password-stdin");
        Assert.Equal((0, "operator 'alice' added"), (code, said.Trim()));
        (code, said) = await Run("", "operator", "list");
        Assert.Equal((0, "alice"), (code, said.Trim()));
    }

    [SkippableFact]
    public async Task A_removed_operator_is_signed_out_at_their_next_page_and_the_audit_log_pages_back()
    {
        await using var b = await ConsoleBrowser.StartAsync();
        await b.AddOperatorAsync("alice", "correct horse battery");
        Assert.Equal("/console/status", b.SignIn("alice", "correct horse battery"));

        var audit = b.Host.Services.GetRequiredService<OperatorAudit>();
        // These 55 entries and the one after them join the operator's addition and the sign-in, 58
        // in all: a full page of 50, then 8.
        for (int i = 1; i <= 55; i++) await audit.RecordAsync("alice", "cohort changed", $"player {i * 7919:x8}", "no cohort", "cohort 2 ads-every-level");
        await audit.RecordAsync("alice", "cohort changed", "player 5f3e9a1c", "no cohort", "cohort 3 spring-levels (levels 1, interstitial 7)");
        b.Open("/console/audit");
        var rows = b.Driver.FindElements(By.CssSelector("#audit tbody tr"));
        Assert.Equal(50, rows.Count);
        // The entry recorded last must be the first row. Entries 55 down to 7 fill the other 49
        // rows of the page.
        Assert.Contains("cohort changed player 5f3e9a1c no cohort → cohort 3 spring-levels", rows[0].Text);
        b.ClickAndWait(b.Driver.FindElement(By.Id("older")));
        b.Screenshot("audit");
        var older = b.Driver.FindElements(By.CssSelector("#audit tbody tr")).Select(r => r.Text).ToList();
        Assert.Equal(8, older.Count); // entries 1-6, the sign-in and the operator's addition
        Assert.Contains("sign-in alice", older[^2]);
        Assert.Contains("operator added alice", older[^1]);
        // The last page offers no link to older entries.
        Assert.Empty(b.Driver.FindElements(By.Id("older")));

        // The removal goes through services of its own on the same database, not through the
        // running host. The host can learn of it only from the stored record, so the next page
        // must look there again.
        await using (var services = await OperatorCommand.OpenAsync(b.Db.Options()))
            Assert.True(await services.GetRequiredService<Operators>().RemoveAsync("alice", CancellationToken.None));
        b.Open("/console/status");
        Assert.Equal("/console/sign-in", b.Path());

        // Removed and added again between two pages, the session still does not count: it was the other alice's.
        await b.AddOperatorAsync("alice", "another horse battery");
        // Signing in with the new password gives a fresh session, which the second removal and
        // addition then put to the test. The name and password are the same afterwards, so a
        // session tied only to those would still open the page.
        Assert.Equal("/console/status", b.SignIn("alice", "another horse battery"));
        await using (var services = await OperatorCommand.OpenAsync(b.Db.Options()))
            Assert.True(await services.GetRequiredService<Operators>().RemoveAsync("alice", CancellationToken.None));
        await b.AddOperatorAsync("alice", "another horse battery");
        b.Open("/console/status");
        Assert.Equal("/console/sign-in", b.Path());
    }
}
