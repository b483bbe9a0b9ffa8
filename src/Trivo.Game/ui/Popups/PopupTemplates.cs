namespace Trivo.Game.Ui.Popups;

using Trivo.Engine.Core;

/// <summary>
/// The popup templates by resource path ("Popups/" + kind name + "Popup"): each makes a fresh popup
/// instance with its layout. A kind without a template cannot be opened yet.
/// </summary>
public static class PopupTemplates
{
    public const string Folder = "Popups";

    /// <summary>Each engine has its own templates (tests add and remove some), the game's catalogue first.</summary>
    private sealed class PerEngine
    {
        public readonly Dictionary<string, Func<BasePopup>> Templates = new(StringComparer.Ordinal);
        public bool Catalogued;
    }

    private static Dictionary<string, Func<BasePopup>> Templates
    {
        get
        {
            var held = App.State<PerEngine>();
            if (!held.Catalogued)
            {
                held.Catalogued = true;
                PopupCatalog.RegisterAll();
            }
            return held.Templates;
        }
    }

    public static string PathOf(PopupType type) => Folder + "/" + type + "Popup";

    public static void Register(string path, Func<BasePopup> template) => Templates[path] = template;

    public static void Register(PopupType type, Func<BasePopup> template) => Register(PathOf(type), template);

    public static bool Remove(PopupType type) => Templates.Remove(PathOf(type));

    public static bool Exists(PopupType type) => Templates.ContainsKey(PathOf(type));

    /// <summary>A new instance from the kind's template, or null when there is none.</summary>
    public static BasePopup? Load(PopupType type) => Templates.TryGetValue(PathOf(type), out var make) ? make() : null;
}
