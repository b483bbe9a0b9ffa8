namespace Trivo.Engine;

// Contract only; the interface canvas lands with the interface work.
public sealed class CanvasSystem
{
    /// <summary>Lays out every active canvas for the current window size.</summary>
    public void Layout(Screen screen) { }
    /// <summary>Fills <paramref name="list"/> with every active canvas's drawing steps, lowest sort order first.</summary>
    public void BuildDrawList(UiDrawList list, Screen screen) => list.Clear();
}
