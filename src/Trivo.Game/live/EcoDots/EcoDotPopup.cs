namespace Trivo.Game.Live.EcoDots;

using System.Numerics;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.Analytics;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Layout;
using Trivo.Game.Ui.Popups;
using Trivo.Game.Ui.Rewards;

/// <summary>
/// At level 40 the player picks an impact; the partner registers it and answers with a certificate,
/// which the popup shows. A choice that could not be registered yet is kept: the popup comes back
/// on a later day's visit to the main menu with it selected and tries again by itself.
/// </summary>
public sealed class EcoDotPopup : BasePopup
{
    /// <summary>The partner's allocation identifiers.</summary>
    public enum EcoType
    {
        /// <summary>
        /// Equals the PendingAllocation of a player with nothing stored, so the stored number can
        /// be cast straight to this enum. The other values are both saved and sent to the partner,
        /// so changing one would alter the meaning of saved choices.
        /// </summary>
        None = 0,
        Tree = 5,
        Occean = 7,
        Turtle = 14,
    }

    public const string ClaimedState = "CretificateClaimed";
    private const float PanelHeight = 820f;
    /// <summary>
    /// The order is shared: entry i belongs to _tabs[i] and to pictures[i] in BuildBody, so the
    /// three must change together.
    /// </summary>
    private static readonly (EcoType Type, string Name) [] Choices = [(EcoType.Tree, "Tree"), (EcoType.Turtle, "Turtle"), (EcoType.Occean, "Ocean")];

    /// <summary>
    /// One delegate kept for the popup's life, so that unregistering names the same callback that
    /// Send registered.
    /// </summary>
    private readonly FrameCallback _poll;
    private readonly List<Button> _tabs = [];
    private UiElement _choiceArea = null!;
    private Image _certificateImage = null!;
    private Image _spinnerImage = null!;
    private UISpinner _spinner = null!;
    private Text _message = null!;
    private EcoCertificateFlow? _flow;
    private EcoType _selectedIndex;
    private string _gamerTag = "";
    private bool _busy;
    private bool _shown;
    /// <summary>
    /// Set when Send finds no connection; OnHideDone then leaves the campaign open even if no
    /// choice was stored.
    /// </summary>
    private bool _noInternetShown;

    public EcoDotPopup()
    {
        Type = PopupType.EcoDot;
        Animation = AnimationStyle.ExpandFromCenter;
        _poll = Poll;
    }

    /// <summary>How this engine reaches the partner; a test points it elsewhere without touching other engines.</summary>
    private sealed class PerEngine
    {
        public Func<bool> IsOnline = static () => NoInternetPopup.IsConnected();
        public Func<EcoCertificateClient> ClientFactory = static () => new EcoCertificateClient(EcoDotsSettings.Load());
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>Whether the partner may be asked: the game's own connection is up (a network on the device is not enough).</summary>
    public static Func<bool> IsOnline { get => Held.IsOnline; set => Held.IsOnline = value; }

    /// <summary>Makes the client for a request; the settings file names the partner.</summary>
    public static Func<EcoCertificateClient> ClientFactory { get => Held.ClientFactory; set => Held.ClientFactory = value; }

    public Button ContinueButton { get; private set; } = null!;
    public Button CloseButton { get; private set; } = null!;
    public IReadOnlyList<Button> Tabs => _tabs;
    public EcoType Selected => _selectedIndex;
    public bool IsBusy => _busy;
    public bool IsCertificateShown => _shown;
    public Image CertificateImage => _certificateImage;
    public string AnimatorState { get; private set; } = "";
    public EcoCertificateFlow? Flow => _flow;

    private static EcoDotsData Data => GameState.Instance.EcoDotsData;

    protected override UiElement BuildBody()
    {
        var body = PopupLook.Panel(PanelHeight, "Eco Dots", out _);
        CloseButton = body.Add(PopupLook.CloseButton(OnClickClose));
        // The message, then either the three impacts side by side with what happens with the choice, or the certificate.
        var tabs = new HorizontalLayoutGroup { Name = "Tabs", Spacing = 12f, ChildVerticalAlign = VerticalAlign.Top, FitContentWidth = true, FitContentHeight = true };
        body.Add(new PanelColumn
        {
            Top = 80f, Bottom = 36f,
            Children =
            {
                (_message = PopupLook.Line("You reached level 40! Choose the good deed we do in your name.", Palette.BodySize, 110f)),
                new Spacer(10f),
                (_choiceArea = new VerticalLayoutGroup
                {
                    Name = "Choices", SizeDelta = new Vector2(540f, 440f), Padding = new UiPadding(0f, 20f, 0f, 0f),
                    Spacing = 30f, ChildVerticalAlign = VerticalAlign.Top,
                    Children = { tabs },
                }),
                (_certificateImage = new Image
                {
                    Name = "Certificate",
                    SizeDelta = new Vector2(460f, 460f),
                    PreserveAspect = true,
                    Color = Color.White,
                    RaycastTarget = false,
                    Visible = false,
                }),
                Spacer.Push(),
                (ContinueButton = PopupLook.PrimaryButton("Continue", OnClickContinue)),
            },
        });
        _message.WordWrap = true;
        var pictures = new[] { EcoIcons.Tree, EcoIcons.Turtle, EcoIcons.Ocean };
        for (int i = 0; i < Choices.Length; i++)
        {
            // Declared inside the loop, so each tab's click handler captures its own type;
            // capturing i instead would give every handler the final index.
            var type = Choices[i].Type;
            var tab = tabs.Add(new Button
            {
                Name = type.ToString(),
                Pivot = Anchors.Top,
                SizeDelta = new Vector2(168f, 260f),
                Color = PopupLook.Well,
                CornerRadius = 26f,
                BorderWidth = 0f,
                BorderColor = Palette.Primary,
                OnClick = () => OnClickTab(type),
            });
            tab.Label.Content = "";
            tab.Add(PopupLook.Icon(pictures[i], 130f, new Vector2(0f, -28f), Anchors.Center)).RaycastTarget = false;
            var name = tab.Add(PopupLook.Label(Choices[i].Name, Palette.CaptionSize - 2f));
            name.Anchor = Anchors.Bottom;
            name.Pivot = Anchors.Bottom;
            name.AnchoredPosition = new Vector2(0f, -18f);
            name.SizeDelta = new Vector2(150f, 44f);
            name.RaycastTarget = false;
            _tabs.Add(tab);
        }

        var note = _choiceArea.Add(PopupLook.Label("Our partner registers it and sends you a certificate.", Palette.CaptionSize, PopupLook.Subtle));
        note.Anchor = Anchors.Top;
        note.SizeDelta = new Vector2(520f, 90f);
        note.WordWrap = true;

        // Added to the panel and not to the column, so showing or hiding it does not move the
        // other widgets.
        _spinnerImage = body.Add(new Image
        {
            Name = "Spinner",
            Anchor = Anchors.Bottom,
            Pivot = Anchors.Center,
            AnchoredPosition = new Vector2(0f, -210f),
            SizeDelta = new Vector2(72f, 72f),
            Texture = EcoIcons.LeafBadge,
            RaycastTarget = false,
            Visible = false,
        });
        _spinner = new UISpinner(_spinnerImage);
        return body;
    }

    public override void Initialize(PopupData? data)
    {
        var d = Data;
        _gamerTag = GameState.Instance.ActivePlayerProfile.GamerTag;
        // The widgets and fields may still hold the state of an earlier showing, such as a visible
        // certificate or a "WAIT" label, so all of it is put back here.
        _busy = false;
        _shown = false;
        _noInternetShown = false;
        _flow = null;
        AnimatorState = "";
        _certificateImage.Visible = false;
        _choiceArea.Visible = true;
        _spinner.Stop();
        ContinueButton.Label.Content = "Continue";
        _message.Content = "You reached level 40! Choose the good deed we do in your name.";
        _selectedIndex = EcoType.None;
        // A stored 14 selects the turtle again; a stored 0 becomes None, which matches no tab and
        // leaves every border at zero.
        SelectTab((EcoType)d.PendingAllocation);
        // A choice from an earlier visit goes out again by itself.
        if (d.PendingAllocation != 0 || d.CertificateImageUrl.Length > 0) WhenShown(() => { if (!_busy && !_shown) Send(); });
    }

    public void OnClickTab(EcoType type)
    {
        // A stored certificate address means the partner has already registered a choice, so from
        // then on the selection is fixed.
        if (_busy || _shown || Data.CertificateImageUrl.Length > 0) return;
        SelectTab(type);
    }

    private void SelectTab(EcoType type)
    {
        _selectedIndex = type;
        for (int i = 0; i < _tabs.Count; i++) _tabs[i].BorderWidth = Choices[i].Type == type ? 6f : 0f;
    }

    public void OnClickContinue()
    {
        if (Animating) return;
        if (_busy)
        {
            ToastUI.ShowInfo("Wait!!");
            return;
        }
        if (_shown)
        {
            Close();
            return;
        }
        // With an address stored no selection is needed, since the flow then only downloads the
        // image.
        if (_selectedIndex == EcoType.None && Data.CertificateImageUrl.Length == 0)
        {
            ToastUI.ShowInfo("Select an Option");
            return;
        }
        Send();
    }

    private void Send()
    {
        // Without a connection no flow is made and nothing is stored; a tab picked in this showing
        // is lost when the popup is initialized again, though the popup itself comes back.
        if (!IsOnline())
        {
            _noInternetShown = true;
            PopupManager.Make().Open(PopupType.NoInternet);
            return;
        }
        // Can be 0 only when a certificate address is stored, and in that case the flow neither
        // saves nor registers the number.
        int allocation = _selectedIndex != EcoType.None ? (int)_selectedIndex : Data.PendingAllocation;
        // A new flow for each try; Start saves the choice before the request goes out, so
        // OnHideDone can tell from the stored data that something is waiting.
        _flow = new EcoCertificateFlow(Data, ClientFactory());
        _flow.Start(allocation, _gamerTag);
        _busy = true;
        // Takes away closing by the back button while the request runs; Poll and OnHideDone give
        // it back.
        Properties &= ~PopupProperties.BackButtonClosesPopup;
        _spinner.Spin();
        ContinueButton.Label.Content = "WAIT";
        TrivoAnalytics.LogEcoDotsAllocation(allocation);
        // From here the outcome arrives through Poll, on the main thread, where the stored data
        // and the widgets may be changed.
        UpdateManager.Make().RegisterUpdate(_poll);
    }

    private void Poll()
    {
        if (_flow == null) return;
        var outcome = _flow.Poll();
        if (outcome == EcoCertificateFlow.Outcome.Running) return;
        UpdateManager.Instance?.UnregisterUpdate(_poll);
        _busy = false;
        Properties |= PopupProperties.BackButtonClosesPopup;
        _spinner.Stop();
        if (outcome == EcoCertificateFlow.Outcome.Shown)
        {
            ShowCertificate(_flow.Certificate!);
            return;
        }
        ContinueButton.Label.Content = "Continue";
        // The choice stays for a try on another day; the player is told of the failure once.
        if (EcoRetry.RecordFailure()) ToastUI.ShowError("Something Went Wrong!!");
        Close();
    }

    /// <summary>The partner's certificate takes the place of the choice; the campaign is done with.</summary>
    public void ShowCertificate(TextureData certificate)
    {
        _busy = false;
        _spinner.Stop();
        _certificateImage.Texture = certificate;
        _certificateImage.Visible = true;
        _choiceArea.Visible = false;
        _message.Content = "Thank you! Here is your certificate.";
        ContinueButton.Label.Content = "Continue";
        _shown = true;
        AnimatorState = ClaimedState;
        // Set while the certificate is still on screen, so the campaign counts as done even if the
        // game ends before the popup is closed.
        Data.SetEcoDotsEnabled(true);
    }

    /// <summary>A try still running when the popup goes (a scene change) still records the registration, so it is never sent twice.</summary>
    private static void FinishInBackground(EcoCertificateFlow flow)
    {
        // Declared before it is assigned so that the lambda can refer to itself and unregister
        // once the flow has finished.
        FrameCallback? watch = null;
        watch = () =>
        {
            // The call matters for its side effect: on completion the flow stores the
            // certificate's address. The image is not displayed, and a later showing downloads it
            // again.
            if (flow.Poll() == EcoCertificateFlow.Outcome.Running) return;
            UpdateManager.Instance?.UnregisterUpdate(watch!);
        };
        UpdateManager.Make().RegisterUpdate(watch);
    }

    public void OnClickClose()
    {
        if (_busy)
        {
            ToastUI.ShowInfo("Wait!!");
            return;
        }
        if (!AcceptClick()) return;
        Close();
    }

    /// <summary>
    /// Closed without a choice (or with the certificate shown) the popup is done with; a choice still
    /// waiting for the partner keeps it coming back, and so does a visit cut short by no connection.
    /// </summary>
    public override void OnHideDone()
    {
        base.OnHideDone();
        // Stops this popup's polling before the flow is handed over, so that only the background
        // callback takes its single outcome.
        UpdateManager.Instance?.UnregisterUpdate(_poll);
        Properties |= PopupProperties.BackButtonClosesPopup;
        if (_flow is { Busy: true } running) FinishInBackground(running);
        _busy = false;
        var d = Data;
        // After a failed request for a tree, PendingAllocation is 5 and _shown is false, so the
        // popup is waiting and the flag stays unset. A tab that was only tapped, without Continue,
        // is not stored and does not count as waiting.
        bool waiting = !_shown && (d.PendingAllocation != 0 || d.CertificateImageUrl.Length > 0);
        if (!_noInternetShown && !waiting && !d.EcoDotsEnabled) d.SetEcoDotsEnabled(true);
    }
}
