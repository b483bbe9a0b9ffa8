namespace Trivo.Game.Live.Weekly;

using Google.FlatBuffers;
using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.App;
using Trivo.Game.Profile;
using Trivo.Protocol;

/// <summary>
/// The theme of the current week: which item kind the levels scatter, its name, its picture and the
/// colours of the weekly bar and popups, read from the theme bundle "weekly/bundle_weekly_event_N.bin".
/// A theme that cannot be read leaves the previous one in place, and loading still ends: the splash
/// and the menu wait for the event, and the start-up check has already turned the week off.
/// </summary>
public static class WeeklyAssetLoader
{
    public const string BundleFormat = "weekly/bundle_weekly_event_{0}.bin";

    /// <summary>What this type keeps per engine, so every engine (every test) starts afresh.</summary>
    private sealed class PerEngine
    {
        public int Index;
        public string Kind = "";
        public string Name = "";
        public volatile TextureData? Icon;
        /// <summary>The kind whose picture a worker is drawing now; empty when none.</summary>
        public string DrawingKind = "";
        public (Color Top, Color Bottom) Background = (Color.Hex("#FFE7A3"), Color.Hex("#F29E38"));
        public (Color Back, Color Fill) Slider = (Color.Hex("#6B3E1E"), Color.Hex("#FFC928"));
        public Func<string, TextureData?> Picture = static _ => null;
    }

    private static PerEngine Held => App.State<PerEngine>();

    /// <summary>The theme bundle loaded now; 0 before the first.</summary>
    public static int WeeklyCollectableIndex => Held.Index;
    /// <summary>The item kind the week's collectables are made of ("sunflower"); empty before the first theme.</summary>
    public static string WeeklyCollectableKind => Held.Kind;
    public static string WeeklyCollectableName => Held.Name;
    public static TextureData? WeeklyCollectableIcon => Held.Icon;
    /// <summary>Whether the week's collectable picture is still being drawn (false once drawn, or when drawing it failed).</summary>
    public static bool WeeklyCollectableIconDrawing
    {
        get
        {
            var held = Held;
            lock (held) return held.Icon == null && held.DrawingKind.Length > 0 && held.DrawingKind == held.Kind;
        }
    }
    /// <summary>The popup background, top to bottom.</summary>
    public static (Color Top, Color Bottom) WeeklyBG => Held.Background;
    /// <summary>The progress bar's back and fill.</summary>
    public static (Color Back, Color Fill) WeeklySliderBG => Held.Slider;

    /// <summary>Draws a collectable kind's picture by its name; the composition points it at the item pictures for each engine.</summary>
    public static Func<string, TextureData?> CollectablePicture { get => Held.Picture; set => Held.Picture = value; }

    /// <summary>The collectable's name on screen.</summary>
    public static string GetName() => WeeklyCollectableName;

    /// <summary>Loads the week's theme (a small file, read at once); raises <c>WeeklyAssetBundleLoaded</c> when it is ready, at once when it already is.</summary>
    public static void Load() => Load(WeeklyProgression.GetWeeklyAssetIndex());

    public static void Load(int number)
    {
        if (number == WeeklyCollectableIndex)
        {
            Raise();
            return;
        }
        string file = FileOf(number);
        if (!Utils.Common.LoadFileFromStreamingAssetsPath(file, out var bytes) || bytes == null || !Apply(number, bytes))
            TrivoLogger.LogWarning(LogTags.Core, "weekly theme {0} could not be loaded; the previous theme stays", number);
        Raise();
    }

    /// <summary>The theme file of week theme <paramref name="number"/>.</summary>
    public static string FileOf(int number) => string.Format(System.Globalization.CultureInfo.InvariantCulture, BundleFormat, number);

    /// <summary>Null when the bytes are a sound theme numbered <paramref name="number"/>, else what is wrong with them.</summary>
    public static string? ThemeProblem(int number, byte[] bytes)
    {
        var bb = new ByteBuffer(bytes);
        if (!BufferCheck.IsSound(bb, DataShapes.WeeklyTheme)) return "not a weekly theme";
        var theme = GameData.WeeklyTheme.GetRootAsWeeklyTheme(bb);
        if (theme.Number != number) return "it is the theme of another week";
        return string.IsNullOrEmpty(theme.Kind) || string.IsNullOrEmpty(theme.DisplayName) ? "it names no collectable" : null;
    }

    private static bool Apply(int number, byte[] bytes)
    {
        if (ThemeProblem(number, bytes) != null) return false;
        var theme = GameData.WeeklyTheme.GetRootAsWeeklyTheme(new ByteBuffer(bytes));
        var held = Held;
        bool sameKind;
        lock (held)
        {
            sameKind = held.Kind == theme.Kind && held.Icon != null;
            held.Index = number;
            held.Kind = theme.Kind;
            held.Name = theme.DisplayName;
            if (!sameKind) held.Icon = null;
        }
        if (!sameKind) DrawIcon(held, theme.Kind);
        held.Background = (Rgba(theme.BackgroundTop), Rgba(theme.BackgroundBottom));
        held.Slider = (Rgba(theme.BarBack), Rgba(theme.BarFill));
        return true;
    }

    /// <summary>
    /// Draws the collectable's picture on a worker: the first picture of a run builds every item kind's
    /// mesh, a tenth of a second that would otherwise fall on the splash's frame. Until it is ready the
    /// icon is null and the screens show their stand-in; a theme replaced meanwhile keeps its own picture.
    /// </summary>
    private static void DrawIcon(PerEngine held, string kind)
    {
        var picture = held.Picture;
        lock (held) held.DrawingKind = kind;
        Task.Run(() =>
        {
            TextureData? icon = null;
            try { icon = picture(kind); }
            catch (Exception e) { TrivoLogger.LogWarning(LogTags.Core, "the picture of weekly collectable {0} could not be drawn: {1}", kind, e.Message); }
            lock (held)
            {
                if (held.Kind == kind && held.Icon == null) held.Icon = icon;
                if (held.DrawingKind == kind) held.DrawingKind = "";
            }
        });
    }

    private static void Raise() => EventManager.Instance.Dispatch(Events.AssetBundleEvents.WeeklyAssetBundleLoaded);

    private static Color Rgba(uint v) => new(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);

    /// <summary>Forgets the loaded theme.</summary>
    public static void Reset()
    {
        var held = Held;
        lock (held)
        {
            held.Index = 0;
            held.Kind = "";
            held.Name = "";
            held.Icon = null;
        }
    }
}
