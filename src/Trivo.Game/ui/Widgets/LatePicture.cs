namespace Trivo.Game.Ui.Widgets;

using System.Runtime.CompilerServices;
using Trivo.Engine.Rendering;
using Trivo.Engine.UI;
using Trivo.Game.App;

/// <summary>
/// Puts a picture that is drawn off the frame on an image: the picture when it is ready, else the
/// stand-in, and then the picture in the first frame after it is drawn, even when the screen set the
/// image once and shows nothing new meanwhile. Showing the image again (another picture, say) replaces
/// what it waited for; a picture whose drawing failed leaves the stand-in.
/// </summary>
public static class LatePicture
{
    private static readonly ConditionalWeakTable<Image, object> Waits = new();

    /// <param name="picture">the picture, null while it is not drawn</param>
    /// <param name="drawing">whether it is still being drawn (false once drawn or failed)</param>
    public static void Show(Image image, TextureData? standIn, Func<TextureData?> picture, Func<bool> drawing)
    {
        var ready = picture();
        bool waiting = ready == null && drawing();
        // Drawn between the two looks: the picture is there now.
        if (ready == null && !waiting) ready = picture();
        image.Texture = ready ?? standIn;
        var wait = new object();
        Waits.AddOrUpdate(image, wait);
        if (!waiting) return;
        var updates = UpdateManager.Make();
        FrameCallback? poll = null;
        poll = () =>
        {
            bool current = Waits.TryGetValue(image, out var w) && ReferenceEquals(w, wait);
            var drawn = current ? picture() : null;
            if (current && drawn == null)
            {
                if (drawing()) return;
                drawn = picture();
            }
            updates.UnregisterUpdate(poll!);
            if (drawn != null) image.Texture = drawn;
        };
        updates.RegisterUpdate(poll);
    }
}
