namespace Trivo.Game.Ui.Popups;

using System.Collections.Concurrent;

/// <summary>
/// The popup templates by resource path ("Popups/" + kind name + "Popup"): each makes a fresh popup
/// instance with its layout. A kind without a template cannot be opened yet. The game's own kinds are
/// registered by the popup catalogue when the game's code loads.
/// </summary>
public static class PopupTemplates
{
    public const string Folder = "Popups";

    // Written when the code loads and read by every engine (tests run side by side).
    private static readonly ConcurrentDictionary<string, Func<BasePopup>> _templates = new(StringComparer.Ordinal);

    public static string PathOf(PopupType type) => Folder + "/" + type + "Popup";

    public static void Register(string path, Func<BasePopup> template) => _templates[path] = template;

    public static void Register(PopupType type, Func<BasePopup> template) => Register(PathOf(type), template);

    public static bool Remove(PopupType type) => _templates.TryRemove(PathOf(type), out _);

    public static bool Exists(PopupType type) => _templates.ContainsKey(PathOf(type));

    /// <summary>A new instance from the kind's template, or null when there is none.</summary>
    public static BasePopup? Load(PopupType type) => _templates.TryGetValue(PathOf(type), out var make) ? make() : null;
}
