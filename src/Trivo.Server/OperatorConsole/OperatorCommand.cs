/*
 * Carries out one operator command and returns the process's exit code. RunAsync checks the name
 * and reads the password first, and only then opens the database through OpenAsync, so refused
 * input leaves the database untouched. The change itself goes through the same Operators and
 * OperatorAudit classes that serve the console. Terminal holds the input and output as replaceable
 * parts, so the command can run without a real terminal.
 */
namespace Trivo.Server.OperatorConsole;

using System.Text;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Trivo.Server.Hosting;
using Trivo.Server.Storage;

/// <summary>
/// The server's <c>operator</c> command: add an operator (the password asked twice on the terminal,
/// without echo, or read from standard input with --password-stdin), remove one, list them. It works
/// on the database the settings name, whether or not a server is running on it.
/// </summary>
public static class OperatorCommand
{
    /// <summary>Where the command reads a password: the terminal without echo, or standard input.</summary>
    public sealed class Terminal
    {
        public required bool InputIsTerminal { get; init; }
        /// <summary>
        /// Takes the prompt and returns the typed line, or null when the user gave up.
        /// </summary>
        public required Func<string, string?> ReadHidden { get; init; }
        public required TextReader Input { get; init; }
        public required TextWriter Output { get; init; }
        public required TextWriter Error { get; init; }

        /// <summary>The process's own terminal.</summary>
        public static Terminal Process() => new()
        {
            InputIsTerminal = !System.Console.IsInputRedirected,
            ReadHidden = ReadWithoutEcho,
            Input = System.Console.In,
            Output = System.Console.Out,
            Error = System.Console.Error,
        };
    }

    /// <summary>
    /// Returns 0 on success, 1 when the name is already taken or not found, and BadSettings when
    /// the name or password is refused before the database is opened.
    /// </summary>
    public static async Task<int> RunAsync(TrivoServerOptions options, IConfiguration args, Terminal terminal)
    {
        string action = args["Action"] ?? "";
        string name = (args["Name"] ?? "").Trim();
        bool fromStdin = string.Equals(args["PasswordStdin"], "true", StringComparison.OrdinalIgnoreCase);
        // Operators.AddAsync throws on a bad name, so checking here turns that into a message and
        // an exit code. Removing skips the check, since a malformed name simply matches no
        // operator.
        if (action == "add" && !Operators.IsValidName(name))
        {
            terminal.Error.WriteLine($"an operator's name has {Operators.MinNameLength} to {Operators.MaxNameLength} letters, digits, '-', '_' or '.'");
            return ServerCommandLine.BadSettings;
        }
        string? password = null;
        if (action == "add")
        {
            password = ReadPassword(terminal, fromStdin);
            if (password == null) return ServerCommandLine.BadSettings;
        }

        await using var services = await OpenAsync(options);
        var operators = services.GetRequiredService<Operators>();
        var audit = services.GetRequiredService<OperatorAudit>();
        // Stands in the audit log where an operator's name would, with the operating system
        // account that ran the command.
        string who = "command line (" + Environment.UserName + ")";
        switch (action)
        {
            case "add":
                if (!await operators.AddAsync(name, password!, CancellationToken.None))
                {
                    terminal.Error.WriteLine($"an operator named '{name}' already exists");
                    return 1;
                }
                // Reached only once the row is in, so a refused add leaves no audit entry. The
                // empty before value marks a creation; a removal has the empty value after
                // instead.
                await audit.RecordAsync(who, "operator added", name, "", name);
                terminal.Output.WriteLine($"operator '{name}' added");
                return 0;
            case "remove":
                if (!await operators.RemoveAsync(name, CancellationToken.None))
                {
                    terminal.Error.WriteLine($"there is no operator named '{name}'");
                    return 1;
                }
                await audit.RecordAsync(who, "operator removed", name, name, "");
                // Sessions end because Operators.StillValidAsync no longer finds the operator's
                // row.
                terminal.Output.WriteLine($"operator '{name}' removed; their sessions end at their next page");
                return 0;
            // Any action but add and remove lists the names, a missing one included.
            default:
                var names = await operators.NamesAsync(CancellationToken.None);
                if (names.Count == 0) terminal.Output.WriteLine("no operators yet; add one with: Trivo.Server operator add NAME");
                foreach (var n in names) terminal.Output.WriteLine(n);
                return 0;
        }
    }

    /// <summary>
    /// The server's areas without listening, on the database the options name, migrated: the same
    /// stores and tables the running server uses.
    /// </summary>
    public static async Task<ServiceProvider> OpenAsync(TrivoServerOptions options)
    {
        // This command is the only user of this container, so the copy the analyzer warns of never exists.
#pragma warning disable ASP0000
        var services = new ServiceCollection().AddLogging().AddSingleton(options).AddSingleton(ServerInstance.New())
            .AddServerAreas(options).BuildServiceProvider();
#pragma warning restore ASP0000
        // Migrating before the provider is handed out lets the command work on a database no
        // server has opened yet. The caller owns the provider and must dispose of it.
        await services.GetRequiredService<Migrator>().MigrateAsync(CancellationToken.None);
        return services;
    }

    /// <summary>
    /// Returns a password that passed the length rules, or null after writing the reason to the
    /// error output, so the caller only has to pick the exit code.
    /// </summary>
    private static string? ReadPassword(Terminal terminal, bool fromStdin)
    {
        string? password;
        if (fromStdin)
        {
            // Takes just the first line, without its line ending. An empty line is not null and
            // goes on to the length check below.
            password = terminal.Input.ReadLine();
            if (password == null)
            {
                terminal.Error.WriteLine("--password-stdin: no password on standard input");
                return null;
            }
        }
        else
        {
            // Asking without echo needs a real keyboard, so redirected input is turned away here
            // before any prompt.
            if (!terminal.InputIsTerminal)
            {
                terminal.Error.WriteLine("the password is asked on a terminal; from a script, pipe it in with --password-stdin");
                return null;
            }
            password = terminal.ReadHidden("Password: ");
            // Giving up at the first prompt skips the second.
            string? again = password == null ? null : terminal.ReadHidden("Password again: ");
            if (password == null || again == null)
            {
                terminal.Error.WriteLine("no password given");
                return null;
            }
            if (password != again)
            {
                terminal.Error.WriteLine("the two passwords differ; nothing was added");
                return null;
            }
        }
        // Both ways of reading meet here, so piped passwords obey the same limits as typed ones.
        if (Operators.PasswordProblem(password) is { } problem)
        {
            terminal.Error.WriteLine(problem + "; nothing was added");
            return null;
        }
        return password;
    }

    // Reads a line from the terminal showing nothing of what is typed; null at the end of input.
    private static string? ReadWithoutEcho(string prompt)
    {
        // The prompt goes to standard error, so redirected standard output holds only the
        // command's results.
        System.Console.Error.Write(prompt);
        var sb = new StringBuilder();
        while (true)
        {
            var key = System.Console.ReadKey(intercept: true);
            if (key.Key == ConsoleKey.Enter) break;
            if (key.Key == ConsoleKey.Backspace)
            {
                // With nothing typed, Backspace is ignored; going below zero would throw.
                if (sb.Length > 0) sb.Length--;
                continue;
            }
            // "C or D" is a single pattern, so Control is required for both, and a plain c or d is
            // added to the password below.
            if ((key.Modifiers & ConsoleModifiers.Control) != 0 && key.Key is ConsoleKey.C or ConsoleKey.D)
            {
                System.Console.Error.WriteLine();
                return null;
            }
            // Keys that yield no printable character, such as arrows, are dropped rather than
            // becoming an unseen part of the password.
            if (!char.IsControl(key.KeyChar)) sb.Append(key.KeyChar);
        }
        System.Console.Error.WriteLine();
        return sb.ToString();
    }
}
