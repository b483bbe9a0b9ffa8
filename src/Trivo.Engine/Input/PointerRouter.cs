namespace Trivo.Engine;

// Placeholder until pointer routing lands.
public sealed class PointerRouter
{
    public void Process(InputState input, Screen screen) { }
}
