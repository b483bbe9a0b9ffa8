namespace Trivo.Engine.UI;
/// <summary>The interface's drawing steps for one frame. Reused between frames, so filling it allocates nothing.</summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[256];

    public int Count { get; private set; }
    public ReadOnlySpan<UiDrawCommand> Items => _items.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref UiDrawCommand Add(UiDrawKind kind)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        c.Kind = kind;
        return ref c;
    }
}
