namespace Trivo.Game.Profile;

using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Game.App;
using Trivo.Protocol;

/// <summary>
/// The account record ("Accounts"): the player's server user id and the two sign-in providers, a
/// game-services account and a social-network account. Sign-ins raise <c>GoogleLogInEvent</c> and
/// <c>FaceBookLogInEvent</c> on the bus; <c>GoogleFBInitialized</c> once both providers have reported
/// their start-up state.
/// </summary>
public sealed class AccountSystem : DataFilePattern
{
    public const string AccountsFileName = "Accounts";
    public const string AuthorizationFailedText = "Authorization Failed!";
    private static readonly string[] ReadPermissions = { "public_profile", "email" };

    private readonly IGameServicesSignIn _gameServices;
    private readonly ISocialLogin _social;

    private string _userID = "";
    private string _googleId = "";
    private string _facebookId = "";
    private AuthProvider _primaryID;
    private AuthProvider _previousPrimaryID;
    private string _ignoreGPID = "";
    private bool _init;
    private string _deviceId = "";
    private string _googleToken = "";
    private string _facebookToken = "";
    private byte[]? _deviceSecret;

    /// <summary>An interactive sign-in failed; the interface shows <see cref="AuthorizationFailedText"/> as an error toast.</summary>
    public event Action<string>? AuthorizationFailed;

    public AccountSystem(IGameServicesSignIn gameServices, ISocialLogin social) : base(AccountsFileName)
    {
        _gameServices = gameServices;
        _social = social;
        LoadOrCreate();
        // The record keeps the installation's id beside the account, so lost preferences bring back
        // the same device rather than a stranger to the server.
        if (_deviceId.Length > 0) Utils.Platform.SetDeviceID(_deviceId);
        else
        {
            _deviceId = Utils.Platform.GetDeviceID();
            Save();
        }

        _gameServices.Activate();
        _gameServices.Authenticate(false, (ok, id) => OnGameServicesSignIn(ok, id, interactive: false));
        if (_social.IsInitialized) _social.GetLoginStatus(OnSocialLoginStatus);
        else _social.Init(() => _social.GetLoginStatus(OnSocialLoginStatus), OnSocialVisibilityChanged);
    }

    public string UserID { get => _userID; set { _userID = value ?? ""; Save(); } }
    public string GoogleId { get => _googleId; set { _googleId = value ?? ""; Save(); } }
    public string FacebookId { get => _facebookId; set { _facebookId = value ?? ""; Save(); } }
    public AuthProvider PrimaryID => _primaryID;
    public AuthProvider PreviousPrimaryID => _previousPrimaryID;
    public string IgnoredGameServicesId => _ignoreGPID;
    public string DeviceId => _deviceId;

    /// <summary>What the server issued this device to prove itself with; null before it has. Never logged.</summary>
    public byte[]? DeviceSecret
    {
        get => _deviceSecret;
        set
        {
            _deviceSecret = value is { Length: > 0 } ? value.ToArray() : null;
            Save();
        }
    }

    /// <summary>
    /// The server no longer takes this device: go on as a device it has never seen (a fresh id, no
    /// secret, no user id). The sign-in providers stay; signing in links the player back.
    /// </summary>
    public void StartAsNewDevice()
    {
        _deviceId = Utils.Platform.NewDeviceID();
        Utils.Platform.SetDeviceID(_deviceId);
        _deviceSecret = null;
        _userID = "";
        Save();
    }

    /// <summary>The token the game server signed for a provider's account; sent with the identification through it. Never logged.</summary>
    public string ProviderToken(AuthProvider provider) => provider switch
    {
        AuthProvider.GooglePlay => _googleToken,
        AuthProvider.Facebook => _facebookToken,
        _ => "",
    };

    /// <summary>Keeps the server's renewed token for a provider's account.</summary>
    public void SetProviderToken(AuthProvider provider, string token)
    {
        if (provider == AuthProvider.GooglePlay) _googleToken = token ?? "";
        else if (provider == AuthProvider.Facebook) _facebookToken = token ?? "";
        else return;
        Save();
    }

    public bool IsGPLoggedIn() => _googleId.Length > 0;
    public bool IsFBLoggedIn() => _facebookId.Length > 0;
    public bool IsGPIgnoreLoggedIn() => _ignoreGPID.Length > 0;

    public void LoginGooglePlayGames() =>
        _gameServices.Authenticate(true, (ok, id) => OnGameServicesSignIn(ok, id, interactive: true));

    public void LoginFaceBook() => _social.LogInWithReadPermissions(ReadPermissions, OnSocialLogin);

    public void SetPrimaryID(AuthProvider provider)
    {
        _previousPrimaryID = _primaryID;
        _primaryID = provider;
        Save();
    }

    /// <summary>
    /// Undoes the last switch: with GooglePlay primary, SetPrimaryID(Facebook) followed by this
    /// gives GooglePlay again. Both fields are then equal, so a second call changes nothing.
    /// </summary>
    public void ResetPrimaryID()
    {
        _primaryID = _previousPrimaryID;
        Save();
    }

    public void LogOutFacebook()
    {
        _facebookId = "";
        _facebookToken = "";
        _social.LogOut();
        Save();
    }

    /// <summary>Signs out of the game-services account and remembers it, so the automatic sign-in does not bring it back.</summary>
    public void LogOutGoogle()
    {
        if (_googleId.Length > 0) _ignoreGPID = _googleId;
        _googleId = "";
        _googleToken = "";
        Save();
    }

    /// <summary>
    /// Meant for after a switch: GooglePlay primary, then a Facebook sign-in, leaves GooglePlay as
    /// previous, and this signs it out. Other providers are left alone.
    /// </summary>
    public void LogOutPreviousId()
    {
        if (_previousPrimaryID == AuthProvider.Facebook)
        {
            LogOutFacebook();
        }
        else if (_previousPrimaryID == AuthProvider.GooglePlay)
        {
            LogOutGoogle();
            if (_primaryID == AuthProvider.GooglePlay) _primaryID = AuthProvider.None;
        }
    }

    private void OnGameServicesSignIn(bool success, string id, bool interactive)
    {
        if (success && !string.IsNullOrEmpty(id) && id != _ignoreGPID)
        {
            _ignoreGPID = "";
            _googleId = id;
            _googleToken = (_gameServices as ISignInToken)?.Token ?? "";
            _previousPrimaryID = _primaryID;
            _primaryID = AuthProvider.GooglePlay;
            Save();
            EventManager.Instance.Dispatch(Events.AccountSystemEvents.GoogleLogInEvent);
        }
        else if (!success && interactive)
        {
            AuthorizationFailed?.Invoke(AuthorizationFailedText);
        }
        if (!interactive) InitialStateReported();
    }

    private void OnSocialLoginStatus(bool succeeded)
    {
        // A stored id wins over the SDK's session; the id is adopted only when none is stored, and
        // the primary provider stays as it is.
        if (succeeded && _facebookId.Length == 0 && _social.AccessTokenUserId.Length > 0)
        {
            _facebookId = _social.AccessTokenUserId;
            Save();
            EventManager.Instance.Dispatch(Events.AccountSystemEvents.FaceBookLogInEvent);
        }
        InitialStateReported();
    }

    private void OnSocialLogin()
    {
        if (!_social.IsLoggedIn)
        {
            AuthorizationFailed?.Invoke(AuthorizationFailedText);
            return;
        }
        _facebookId = _social.AccessTokenUserId;
        _facebookToken = (_social as ISignInToken)?.Token ?? "";
        _previousPrimaryID = _primaryID;
        _primaryID = AuthProvider.Facebook;
        Save();
        EventManager.Instance.Dispatch(Events.AccountSystemEvents.FaceBookLogInEvent);
    }

    // Game time stops while the social SDK's own screen covers the game.
    private static void OnSocialVisibilityChanged(bool gameShown) => App.Time.TimeScale = gameShown ? 1f : 0f;

    /// <summary>
    /// The first call only sets the flag; the second dispatches, whichever provider answers first.
    /// </summary>
    private void InitialStateReported()
    {
        if (!_init)
        {
            _init = true;
            return;
        }
        EventManager.Instance.Dispatch(Events.AccountSystemEvents.GoogleFBInitialized);
    }

    public override void InitWithDefaults()
    {
        _userID = "";
        _googleId = "";
        _facebookId = "";
        _ignoreGPID = "";
        _googleToken = "";
        _facebookToken = "";
        _primaryID = AuthProvider.None;
        _previousPrimaryID = AuthProvider.None;
    }

    public override bool LoadData(ByteBuffer buffer)
    {
        if (!BufferCheck.IsSound(buffer, DataShapes.AccountsData)) return false;
        var data = GameData.AccountsData.GetRootAsAccountsData(buffer);
        _userID = data.UserId ?? "";
        _googleId = data.GooglePlayId ?? "";
        _facebookId = data.FaceBookId ?? "";
        _primaryID = (AuthProvider)data.PrimaryId;
        _previousPrimaryID = _primaryID;
        _ignoreGPID = data.IgnoreGPID ?? "";
        _deviceId = data.DeviceId ?? "";
        _deviceSecret = data.DeviceSecretLength > 0 ? data.GetDeviceSecretArray() : null;
        _googleToken = data.GooglePlayToken ?? "";
        _facebookToken = data.FaceBookToken ?? "";
        return true;
    }

    public override void Serialize(FlatBufferBuilder builder)
    {
        var userId = Optional(builder, _userID);
        var google = Optional(builder, _googleId);
        var facebook = Optional(builder, _facebookId);
        var ignore = Optional(builder, _ignoreGPID);
        var device = Optional(builder, _deviceId);
        var secret = _deviceSecret != null ? GameData.AccountsData.CreateDeviceSecretVectorBlock(builder, _deviceSecret) : default;
        var googleToken = Optional(builder, _googleToken);
        var facebookToken = Optional(builder, _facebookToken);
        GameData.AccountsData.StartAccountsData(builder);
        if (_userID.Length > 0) GameData.AccountsData.AddUserId(builder, userId);
        if (_googleId.Length > 0) GameData.AccountsData.AddGooglePlayId(builder, google);
        if (_facebookId.Length > 0) GameData.AccountsData.AddFaceBookId(builder, facebook);
        GameData.AccountsData.AddPrimaryId(builder, (byte)_primaryID);
        if (_ignoreGPID.Length > 0) GameData.AccountsData.AddIgnoreGPID(builder, ignore);
        if (_deviceId.Length > 0) GameData.AccountsData.AddDeviceId(builder, device);
        if (_deviceSecret != null) GameData.AccountsData.AddDeviceSecret(builder, secret);
        if (_googleToken.Length > 0) GameData.AccountsData.AddGooglePlayToken(builder, googleToken);
        if (_facebookToken.Length > 0) GameData.AccountsData.AddFaceBookToken(builder, facebookToken);
        builder.Finish(GameData.AccountsData.EndAccountsData(builder).Value);
    }

    /// <summary>The file holds the device's secret: only its owner may read it.</summary>
    protected override void Written(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        try
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TrivoLogger.LogWarning(LogTags.Core, "Could not restrict {0} to its owner: {1}", path, e.Message);
        }
    }

    /// <summary>
    /// Empty text gets a default offset that Serialize never adds; LoadData turns the absent field
    /// back into an empty string.
    /// </summary>
    private static StringOffset Optional(FlatBufferBuilder b, string text) => text.Length > 0 ? b.CreateString(text) : default;
}
