namespace Trivo.Game.Ui.Accounts;

using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.App.Features;
using Trivo.Game.Net;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;

/// <summary>An account's name and password, for the bot to type into the sign-in dialog. Never logged.</summary>
public sealed record BotAccount(string Name, string Password)
{
    public override string ToString() => "BotAccount { Name = " + Name + " }";
}

/// <summary>
/// The bot's sign-in, when it was given an account: on the main menu, with the server connection up
/// and no account signed in, it opens the settings, presses "Save your progress", then the games
/// account, types the name and the password into the dialog and signs up (or, the name being
/// taken, signs in); the login alert that may follow is answered with its first button, load. A
/// dialog that refuses both gives the sign-in up for the run. While the account loads, the bot waits.
/// </summary>
public static class BotSignIn
{
    /// <summary>Seconds between two things the bot types, so each has reached its field before the next.</summary>
    public const double TypePause = 0.2;

    private sealed class PerEngine
    {
        public BotAccount? Account;
        public bool GaveUp;
        public bool Started;
        public bool Reported;
        public double TypedAt = double.NegativeInfinity;
        public TextWriter Output = TextWriter.Null;
    }

    private static PerEngine Held => App.State<PerEngine>();

    public static BotAccount? Account => Held.Account;

    /// <summary>
    /// The bot signs into this account from now on (none: it never signs in), and writes one line to
    /// <paramref name="output"/> when it has: signed in with the account in place, or given up.
    /// </summary>
    public static void Use(BotAccount? account, TextWriter? output = null)
    {
        var s = Held;
        s.Account = account;
        s.GaveUp = s.Started = s.Reported = false;
        s.TypedAt = double.NegativeInfinity;
        s.Output = output ?? TextWriter.Null;
    }

    /// <summary>
    /// Reads an account file: the name on its first line, the password on the second (the lines as
    /// they are, without their line ends). Null, with the reason, when it cannot be read or lacks either.
    /// </summary>
    public static BotAccount? ReadFile(string path, out string? error)
    {
        error = null;
        string[] lines;
        try
        {
            lines = File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read the account file {path}: {e.Message}";
            return null;
        }
        if (lines.Length < 2 || lines[0].Trim().Length == 0 || lines[1].Length == 0)
        {
            error = $"the account file {path} needs the account's name on its first line and its password on the second";
            return null;
        }
        return new BotAccount(lines[0].Trim(), lines[1]);
    }

    private static UserManager? Users => GameState.Instance?.UserManager;

    private static bool SignedIn => Users is { } users && users.IsAccountSignedIn();

    /// <summary>The bot has an account to sign into and has not signed in (nor given up) yet.</summary>
    private static bool Wanted => Held is { Account: not null, GaveUp: false } && Users != null && !SignedIn;

    /// <summary>
    /// On the main menu with nothing open: press the settings to start signing in; wait while the
    /// account loads (its identification and the comparison of the copies); otherwise nothing.
    /// </summary>
    public static MenuBotChoice MenuChoice(UiElement settings)
    {
        var s = Held;
        if (s.Account is not { } account || Users is not { } users) return MenuBotChoice.None;
        if (SignedIn)
        {
            if (users.AwaitingServer) return MenuBotChoice.Wait;
            if (s.Started && !s.Reported) Report(s, "signed in as " + account.Name);
            return MenuBotChoice.None;
        }
        if (!Wanted || !Netcode.IsConnected()) return MenuBotChoice.None;
        var choice = MenuBotChoice.WhenReady(settings);
        if (choice.Press != null) s.Started = true;
        return choice;
    }

    public static UiElement? AnswerSettings(SettingsPopup settings) =>
        Wanted ? Ready(settings.SaveProgressButton) : Ready(settings.CloseButton);

    public static UiElement? AnswerLetsConnect(LetsConnectPopup invitation) =>
        Wanted && Ready(invitation.GoogleLogin) is { } games ? games : Ready(invitation.MoveOnButton);

    /// <summary>Types the name, then the password, then signs up; a taken name signs in; anything else gives up and closes.</summary>
    public static UiElement? AnswerSignIn(SignInPopup dialog)
    {
        var s = Held;
        if (s.Account is not { } account || s.GaveUp) return Ready(dialog.CloseButton);
        if (dialog.IsWorking || App.Time.UnscaledTime < s.TypedAt + TypePause) return null;
        if (dialog.NameField.Value != account.Name) return Type(s, dialog.NameField, account.Name);
        if (dialog.PasswordField.Value != account.Password) return Type(s, dialog.PasswordField, account.Password);
        switch (dialog.LastAnswer)
        {
            case null:
                return Ready(dialog.SignUpButton);
            case AccountAnswerKind.NameTaken when dialog.LastWasSignUp:
                return Ready(dialog.SignInButton);
            default:
                if (!s.GaveUp) Report(s, $"sign-in answered {dialog.LastAnswer}; playing on without an account");
                s.GaveUp = true;
                return Ready(dialog.CloseButton);
        }
    }

    /// <summary>A field not focused is pressed first; a focused one is emptied, then given the text in one go.</summary>
    private static UiElement? Type(PerEngine s, TextInput field, string text)
    {
        if (!field.IsFocused) return Ready(field);
        if (field.Value.Length > 0) App.Input.FeedBackspace();
        else App.Input.FeedText(text);
        s.TypedAt = App.Time.UnscaledTime;
        return null;
    }

    private static void Report(PerEngine s, string line)
    {
        s.Reported = true;
        s.Output.WriteLine(line);
        s.Output.Flush();
    }

    private static T? Ready<T>(T? element) where T : UiElement =>
        element != null && element.VisibleInHierarchy && element.InteractableInHierarchy ? element : null;
}
