/*
 * Builds the settings panel and keeps its three toggles in step with the stored preferences, the
 * sound manager and the platform's vibration flag. BuildBody creates the controls and wires their
 * handlers, and it has to run before Initialize, which fills them in. Initialize reads the
 * preferences and pushes them through the same handlers a player's click uses, so storing and
 * applying a setting happens in one place. IsInitialized tells the two cases apart, so that only a
 * click gives sound or vibration feedback.
 */
namespace Trivo.Game.Ui.Popups;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui.Sound;

/// <summary>Music, sounds and vibration on or off, connecting an account, the player's tag and the game's version, support and privacy links.</summary>
public sealed class SettingsPopup : BasePopup
{
    /// <summary>
    /// These names address saved data: under a renamed key Initialize finds no value and falls back
    /// to 1, which is on. Music and sounds are stored as floats, vibration as an int.
    /// </summary>
    public const string MusicKey = "TRV_STTNG_MSC";
    public const string SfxKey = "TRV_STTNG_SFX";
    public const string VibrationKey = "TRV_STTNG_VBR";

    private Text _gamerTag = null!;
    private Text _version = null!;

    public SettingsPopup() => Type = PopupType.Settings;

    public Toggle Music { get; private set; } = null!;
    public Toggle Sounds { get; private set; } = null!;
    public Toggle Vibration { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public Button SupportButton { get; private set; } = null!;
    public Button PrivacyButton { get; private set; } = null!;
    public Button SaveProgressButton { get; private set; } = null!;
    /// <summary>
    /// False while Initialize applies stored values; Switched and OnVibrationChanged check it
    /// before giving feedback.
    /// </summary>
    public bool IsInitialized { get; private set; }
    public string VersionText => _version.Content;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(900f, "Settings", out _);
        CloseButton = body.Add(PopupLook.CloseButton(Close));
        // The assignments inside this initialiser both add a control to the column and keep it in
        // its property or field for later use.
        body.Add(new PanelColumn
        {
            Top = 110f, Bottom = 36f, Spacing = 15f,
            Children =
            {
                Row("Music", PopupIcons.Note, Music = new Toggle()),
                Row("Sounds", PopupIcons.Speaker, Sounds = new Toggle()),
                Row("Vibration", PopupIcons.Phone, Vibration = new Toggle()),
                (SaveProgressButton = PopupLook.PrimaryButton("Save your progress", OnClickSaveProgress, 480f)),
                new ButtonRow
                {
                    Children =
                    {
                        (SupportButton = PopupLook.SecondaryButton("Support", OnClickSupport, 230f).Pivoted(Anchors.Top)),
                        (PrivacyButton = PopupLook.SecondaryButton("Privacy", OnClickPrivacy, 230f).Pivoted(Anchors.Top)),
                    },
                },
                Spacer.Push(),
                (_gamerTag = PopupLook.Line("", Palette.CaptionSize, 40f, PopupLook.Subtle)),
                (_version = PopupLook.Line("", Palette.CaptionSize - 4f, 36f, PopupLook.Subtle)),
                PopupLook.PrimaryButton("Back", Close, 300f),
            },
        });
        // A new toggle sets its look without notifying, so wiring the handlers here misses no
        // change.
        Music.OnValueChanged = OnMusicChanged;
        Sounds.OnValueChanged = OnSfxChanged;
        Vibration.OnValueChanged = OnVibrationChanged;
        return body;
    }

    /// <summary>A well with the setting's icon and name on the left and its toggle on the right.</summary>
    private static Image Row(string name, TextureData icon, Toggle toggle)
    {
        var row = PopupLook.WellBox(new Vector2(460f, 84f));
        row.Name = name;
        row.Add(PopupLook.Icon(icon, 56f, new Vector2(18f, 0f), Anchors.Left, Anchors.Left));
        var label = row.Add(PopupLook.Label(name, Palette.BodySize));
        label.HorizontalAlign = HorizontalAlign.Left;
        label.SizeDelta = new Vector2(-100f, 0f);
        label.AnchoredPosition = new Vector2(40f, 0f);
        // Anchor and pivot share the right edge, so the offset is a plain margin: in the 460 wide
        // row the 130 wide toggle spans 316 to 446.
        toggle.Anchor = Anchors.Right;
        toggle.Pivot = Anchors.Right;
        toggle.AnchoredPosition = new Vector2(-14f, 0f);
        row.Add(toggle);
        return row;
    }

    public override void Initialize(PopupData? data)
    {
        var prefs = App.Prefs;
        float music = prefs.GetFloat(MusicKey, 1f);
        float sfx = prefs.GetFloat(SfxKey, 1f);
        int vibration = prefs.GetInt(VibrationKey, 1);
        // Cleared again here so that a repeated call on the same popup also stays silent.
        IsInitialized = false;
        // Applying the stored values also stores them: a fresh install writes its defaults.
        Music.SetIsOn(music > 0f, notify: true);
        // SetIsOn notifies even when the value is unchanged, so a stored "off" reaches the sound
        // manager although the toggle already starts off. Any level above 0 counts as on and is
        // written back as 1: 0.4 becomes 1.
        Sounds.SetIsOn(sfx > 0f, notify: true);
        Vibration.SetIsOn(vibration != 0, notify: true);
        var profile = ActivePlayer.Profile;
        // Without a gamer tag the player name stands in; without a profile the line stays empty,
        // with no "Player: " prefix.
        string tag = profile == null ? "" : (string.IsNullOrEmpty(profile.GamerTag) ? profile.PlayerName : profile.GamerTag);
        _gamerTag.Content = tag.Length > 0 ? "Player: " + tag : "";
        _version.Content = "v" + Utils.Platform.GetBuildVersion();
        IsInitialized = true;
    }

    /// <summary>
    /// The preference is written even when there is no sound manager to update.
    /// </summary>
    private void OnMusicChanged(bool on)
    {
        App.Prefs.SetFloat(MusicKey, on ? 1f : 0f);
        SoundManager.i?.UpdateMusicVolume(on ? 1f : 0f);
        Switched(on);
    }

    private void OnSfxChanged(bool on)
    {
        App.Prefs.SetFloat(SfxKey, on ? 1f : 0f);
        SoundManager.i?.UpdateSFXVolume(on ? 1f : 0f);
        Switched(on);
    }

    private void OnVibrationChanged(bool on)
    {
        App.Prefs.SetInt(VibrationKey, on ? 1 : 0);
        // The flag is inverted, and it is updated first so that vibration is already enabled when
        // the sample buzz is requested.
        Utils.Platform.VibrationDisabled = !on;
        if (on && IsInitialized) Utils.Platform.Vibrate(50, 15);
        Switched(on);
    }

    /// <summary>The player's switch (not the popup applying stored values) clicks on or off.</summary>
    private void Switched(bool on)
    {
        // Handlers call this last, so the click is requested after the new volume was passed on.
        if (!IsInitialized) return;
        SoundManager.i?.PlayOneShot(on ? SoundName.ButtonChest : SoundName.ButtonClose);
    }

    public void OnClickSupport()
    {
        // A missing profile or tag becomes an empty string.
        ExternalLinks.Open(ExternalLinks.SupportMail(ActivePlayer.Profile?.GamerTag ?? ""));
        Close();
    }

    /// <summary>Opens the invitation to connect an account, where the sign-ins start.</summary>
    public void OnClickSaveProgress()
    {
        // The popup closes even when there is no manager to open the invitation.
        PopupManager.Instance?.Open(PopupType.LetsConnect);
        Close();
    }

    public void OnClickPrivacy()
    {
        ExternalLinks.Open(ExternalLinks.PrivacyUrl);
        Close();
    }
}
