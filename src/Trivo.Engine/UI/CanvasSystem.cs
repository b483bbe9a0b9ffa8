namespace Trivo.Engine;

// Placeholder until the interface canvas lands.
public sealed class CanvasSystem
{
    public void Layout(Screen screen) { }
}
