namespace Trivo.Game.Live.EcoDots;

using Google.FlatBuffers;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// The eco-dots partner campaign's state in "EcoDots.bin": whether the install came from the
/// campaign, whether its introduction was shown, whether the certificate popup is done with, and an
/// impact the player chose that the partner has not confirmed yet (kept across runs, so a failed or
/// timed-out request is sent again later and never lost), with the certificate once it is registered.
/// </summary>
public sealed class EcoDotsData : DataFilePattern
{
    public const string FileName = "EcoDots.bin";
    public const string EcoDotsPattern = "ZeziZed";

    private bool _ecoDotsEnabled;
    private bool _ecoDotsShowed;
    private EcoDataAdCreative _ecoDotsAdCreative;
    private int _pendingAllocation;
    private string _certificateImageUrl = "";

    public EcoDotsData() : base(FileName) { }

    /// <summary>The certificate popup was completed or dismissed: it does not open again.</summary>
    public bool EcoDotsEnabled => _ecoDotsEnabled;
    public bool EcoDotsShowed => _ecoDotsShowed;
    public EcoDataAdCreative EcoDotsAdCreative => _ecoDotsAdCreative;
    /// <summary>The impact chosen and not yet registered with the partner, 0 for none.</summary>
    public int PendingAllocation => _pendingAllocation;
    /// <summary>The certificate image the partner answered with, once the impact is registered.</summary>
    public string CertificateImageUrl => _certificateImageUrl;

    /// <summary>Game state start-up: the file when there is one, else the defaults written to a new file.</summary>
    public void LoadFromFile(string path)
    {
        if (path != FilePath) throw new ArgumentException("the eco-dots state lives in " + FilePath, nameof(path));
        LoadOrCreate();
    }

    public void SetEcoDotsEnabled(bool value)
    {
        _ecoDotsEnabled = value;
        Save();
    }

    public void SetEcoDotsShowed(bool value)
    {
        _ecoDotsShowed = value;
        Save();
    }

    /// <summary>The campaign is on when the creative text names it.</summary>
    public void SetEcoDotsAdCreative(string? text)
    {
        _ecoDotsAdCreative = !string.IsNullOrEmpty(text) && text.Contains(EcoDotsPattern, StringComparison.Ordinal)
            ? EcoDataAdCreative.Enabled : EcoDataAdCreative.None;
        Save();
    }

    public bool IsEcoDotsCreativeEnabled() => _ecoDotsAdCreative != EcoDataAdCreative.None;

    public void SetPendingAllocation(int allocation)
    {
        _pendingAllocation = allocation;
        Save();
    }

    /// <summary>The partner registered the pending impact: its certificate replaces the choice.</summary>
    public void SetRegistered(string certificateImageUrl)
    {
        _certificateImageUrl = certificateImageUrl ?? "";
        _pendingAllocation = 0;
        Save();
    }

    /// <summary>
    /// The attribution update's step: the creative when it names the campaign, else the ad group.
    /// True when the campaign is on, after which the bar's listeners are told and the open is logged.
    /// </summary>
    public bool ApplyAttribution(string? creative, string? group)
    {
        creative ??= "";
        group ??= "";
        if (creative.Length == 0 && group.Length == 0) return false;
        string text = creative.Contains(EcoDotsPattern, StringComparison.Ordinal) ? creative : group;
        SetEcoDotsAdCreative(text);
        if (!IsEcoDotsCreativeEnabled()) return false;
        EventManager.Instance.Dispatch(Events.UIEvents.EcoDotsUpdated);
        TrivoAnalytics.LogEcoDotsOpen(text);
        return true;
    }

    public override void InitWithDefaults()
    {
        _ecoDotsEnabled = false;
        _ecoDotsShowed = false;
        _ecoDotsAdCreative = EcoDataAdCreative.None;
        _pendingAllocation = 0;
        _certificateImageUrl = "";
    }

    public override bool LoadData(ByteBuffer buffer)
    {
        if (!BufferCheck.IsSound(buffer, DataShapes.EcoDotsData)) return false;
        var t = GameData.EcoDotsData.GetRootAsEcoDotsData(buffer);
        _ecoDotsEnabled = t.EcoDotsEnabled;
        _ecoDotsShowed = t.EcoDotsShowed;
        _ecoDotsAdCreative = t.EcoDotsAdCreative == 0 ? EcoDataAdCreative.None : EcoDataAdCreative.Enabled;
        _pendingAllocation = t.PendingAllocation;
        _certificateImageUrl = t.CertificateImageUrl ?? "";
        return true;
    }

    public override void Serialize(FlatBufferBuilder builder)
    {
        var url = _certificateImageUrl.Length > 0 ? builder.CreateString(_certificateImageUrl) : default;
        builder.Finish(GameData.EcoDotsData.CreateEcoDotsData(builder, _ecoDotsEnabled, _ecoDotsShowed, (int)_ecoDotsAdCreative,
            _pendingAllocation, url).Value);
    }
}
