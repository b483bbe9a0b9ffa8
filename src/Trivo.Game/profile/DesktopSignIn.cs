namespace Trivo.Game.Profile;

using Trivo.Engine.Core;

/// <summary>A sign-in provider that hands over the token the game server signed for the account it signed into.</summary>
public interface ISignInToken
{
    /// <summary>Empty before a sign-in.</summary>
    string Token { get; }
}

/// <summary>An account on the game server that a sign-in found: its id and the token the server signed for it.</summary>
public sealed record SignedInAccount(string Id, string Token);

/// <summary>
/// On the desktop both sign-in providers are accounts on our own game server: the player types a
/// name and a password into the game's sign-in dialog. The start-up wires <see cref="Prompt"/> to
/// that dialog (the interface lives above the player data); the provider's name is shown in it.
/// </summary>
public static class DesktopSignIn
{
    public const string GamesServiceName = "Games account";
    public const string SocialName = "Social account";

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public Action<string, Action<SignedInAccount?>>? Prompt;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>Opens the sign-in dialog for a provider; the callback gets the account, or nothing when the player gave up.</summary>
    public static Action<string, Action<SignedInAccount?>>? Prompt { get => Held.Prompt; set => Held.Prompt = value; }

    /// <summary>Asks the player to sign in; with no dialog to ask through, the answer is "not signed in".</summary>
    public static void Ask(string provider, Action<SignedInAccount?> done)
    {
        if (Prompt is { } prompt) prompt(provider, done);
        else done(null);
    }
}
