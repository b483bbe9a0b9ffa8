namespace Trivo.Game.Ui.Accounts;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Sound;

/// <summary>What the sign-in dialog is opened with: whose sign-in it is and who hears the outcome.</summary>
public sealed class SignInPopupData : PopupData
{
    public string Provider = DesktopSignIn.GamesServiceName;
    /// <summary>Called once: with the account, or with nothing when the player closes the dialog.</summary>
    public Action<SignedInAccount?>? Done;
}

/// <summary>
/// The sign-in dialog: a name and a masked password, "Sign up" for a new account or "Sign in" to an
/// existing one on the game server. A refusal says only that the two do not match; the password is
/// forgotten as soon as the dialog closes.
/// </summary>
public sealed class SignInPopup : BasePopup
{
    public const string RefusedText = "That name and password don't match an account.";
    public const string NameTakenText = "That name is taken. Sign in, or choose another name.";
    public const string TooManyTriesText = "Too many tries. Wait a moment, then try again.";
    public const string UnreachableText = "Can't reach the game server. Check your connection.";
    public const string MissingText = "Type a name and a password.";
    public const string WorkingText = "One moment...";
    public const char Mask = '*';

    private static readonly Color ErrorColor = Color.Hex("#D93A3A");

    private Text _title = null!;
    private Text _provider = null!;
    private Action<SignedInAccount?>? _done;
    private Task<AccountAnswer>? _request;
    private AccountServerClient? _client;
    private FrameCallback? _poll;

    public SignInPopup()
    {
        Type = PopupType.AccountSignIn;
        Properties = PopupProperties.BackButtonClosesPopup;
    }

    public TextInput NameField { get; private set; } = null!;
    public TextInput PasswordField { get; private set; } = null!;
    public Text Error { get; private set; } = null!;
    public Button SignInButton { get; private set; } = null!;
    public Button SignUpButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public bool IsWorking => _request != null;
    /// <summary>How the server answered the last request of this opening (none yet: null), and whether that was a sign-up.</summary>
    public AccountAnswerKind? LastAnswer { get; private set; }
    public bool LastWasSignUp { get; private set; }

    public override UiElement? MoveOnButton => CloseButton;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(700f, "Sign in", out _title);
        CloseButton = body.Add(PopupLook.CloseButton(OnClickClose));
        _title.SizeDelta = new Vector2(-120f, 0f);
        body.Add(new PanelColumn
        {
            Top = 95f, Bottom = 40f, Spacing = 18f,
            Children =
            {
                (_provider = PopupLook.Line("", Palette.CaptionSize, 80f, PopupLook.Subtle)),
                (NameField = Field("Name", AccountLimits.MaxNameLength)),
                (PasswordField = Field("Password", AccountLimits.MaxPasswordLength)),
                (Error = PopupLook.Line("", Palette.CaptionSize, 80f, ErrorColor)),
                Spacer.Push(),
                new ButtonRow
                {
                    Children =
                    {
                        (SignUpButton = PopupLook.SecondaryButton("Sign up", OnClickSignUp, 240f)),
                        (SignInButton = PopupLook.PrimaryButton("Sign in", OnClickSignIn, 240f)),
                    },
                },
            },
        });
        PasswordField.MaskCharacter = Mask;
        NameField.OnSubmit = _ => OnClickSignIn();
        PasswordField.OnSubmit = _ => OnClickSignIn();
        return body;
    }

    private static TextInput Field(string placeholder, int maxLength) => new()
    {
        Name = placeholder,
        Placeholder = placeholder,
        MaxLength = maxLength,
        SizeDelta = new Vector2(480f, 90f),
    };

    public override void Initialize(PopupData? data)
    {
        var d = data as SignInPopupData;
        _done = d?.Done;
        _provider.Content = "Sign in with your " + (d?.Provider ?? DesktopSignIn.GamesServiceName).ToLowerInvariant()
            + " to keep your progress on every device.";
        NameField.Value = "";
        PasswordField.Value = "";
        LastAnswer = null;
        LastWasSignUp = false;
        ShowError("");
        SetWorking(false);
    }

    public void OnClickSignIn() => Send(signUp: false);

    public void OnClickSignUp() => Send(signUp: true);

    private void Send(bool signUp)
    {
        if (_request != null || _done == null) return;
        string name = NameField.Value.Trim(), password = PasswordField.Value;
        if (name.Length == 0 || password.Length == 0)
        {
            ShowError(MissingText);
            return;
        }
        SoundManager.i?.PlayOneShot(SoundName.ButtonPlay);
        _client ??= new AccountServerClient();
        _request = signUp ? _client.SignUpAsync(name, password) : _client.SignInAsync(name, password);
        LastWasSignUp = signUp;
        SetWorking(true);
        ShowError(WorkingText, subtle: true);
        UpdateManager.Make().RegisterUpdate(_poll ??= Poll);
    }

    /// <summary>Looks at the request once a frame, on the main thread, until it has answered.</summary>
    private void Poll()
    {
        if (_request is not { IsCompleted: true } request) return;
        StopPolling();
        _request = null;
        SetWorking(false);
        ShowAnswer(request.IsCompletedSuccessfully ? request.Result : new AccountAnswer(AccountAnswerKind.Unreachable));
    }

    /// <summary>Takes the server's answer: an account closes the dialog, a refusal stays in it with its reason.</summary>
    public void ShowAnswer(AccountAnswer answer)
    {
        LastAnswer = answer.Kind;
        if (answer.Kind == AccountAnswerKind.SignedIn)
        {
            PasswordField.Value = "";
            Finish(new SignedInAccount(answer.Id, answer.Token));
            Close();
            return;
        }
        PasswordField.Value = answer.Kind == AccountAnswerKind.Refused ? "" : PasswordField.Value;
        ShowError(answer.Kind switch
        {
            AccountAnswerKind.Refused => RefusedText,
            AccountAnswerKind.NameTaken => NameTakenText,
            AccountAnswerKind.TooManyTries => TooManyTriesText,
            AccountAnswerKind.Invalid => answer.Message.Length > 0 ? answer.Message : MissingText,
            _ => UnreachableText,
        });
    }

    public void OnClickClose()
    {
        SoundManager.i?.PlayOneShot(SoundName.ButtonClose);
        Close();
    }

    protected override void OnDeactivated()
    {
        StopPolling();
        _request = null;
        if (PasswordField != null) PasswordField.Value = "";
        // Closed without an account (the close button, the back key, a scene change): the sign-in failed.
        Finish(null);
    }

    private void Finish(SignedInAccount? account)
    {
        var done = _done;
        _done = null;
        done?.Invoke(account);
    }

    private void StopPolling()
    {
        if (_poll != null) UpdateManager.Instance?.UnregisterUpdate(_poll);
    }

    private void SetWorking(bool working)
    {
        SignInButton.Interactable = !working;
        SignUpButton.Interactable = !working;
        NameField.Interactable = !working;
        PasswordField.Interactable = !working;
    }

    private void ShowError(string text, bool subtle = false)
    {
        Error.Content = text;
        Error.Color = subtle ? PopupLook.Subtle : ErrorColor;
    }
}

/// <summary>The lengths the game server takes for a name and a password.</summary>
public static class AccountLimits
{
    public const int MaxNameLength = 24;
    public const int MaxPasswordLength = 128;
}
