/*
 * Paints a pointing hand from filled capsules and boxes on the first request, and hands the same
 * texture to later callers.
 */
namespace Trivo.Game.Level.Result;

using Trivo.Engine.Core;
using Trivo.Engine.Rendering;
using Trivo.Game.Ui;
using Trivo.Game.Ui.Popups;

using static Trivo.Game.Ui.IconPainter;

/// <summary>The pointing hand of the tutorial, drawn once.</summary>
public static class HandPicture
{
    /// <summary>
    /// Being lazy also lets the colours declared below be set before Paint reads them.
    /// </summary>
    private static readonly Lazy<TextureData> _texture = new(Paint, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Color Skin = Color.Hex("#FFD2A8");
    private static readonly Color Line = Color.Hex("#C98A5A");

    public static TextureData Get() => _texture.Value;

    /// <summary>
    /// The outline shapes go down before their smaller skin twins, so a rim of 3 (13 less 10) stays
    /// visible.
    /// </summary>
    private static TextureData Paint() => new IconPainter(PopupIcons.Size)
        .Fill(Capsule(52, 22, 52, 70, 13), Line)
        .Fill(Capsule(52, 22, 52, 70, 10), Skin)
        .Fill(Box(70, 86, 40, 32, 18), Line)
        .Fill(Box(70, 86, 37, 29, 16), Skin)
        .Fill(Capsule(66, 62, 66, 76, 9), Skin)
        .Fill(Capsule(84, 64, 84, 78, 9), Skin)
        .Fill(Capsule(100, 68, 100, 80, 8), Skin)
        .Fill(Capsule(66, 68, 66, 74, 1.5f), Line)
        .Fill(Capsule(84, 70, 84, 76, 1.5f), Line)
        .ToTexture("hand");
}
