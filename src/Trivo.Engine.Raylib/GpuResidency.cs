namespace Trivo.Engine.Raylib;

/// <summary>
/// The uploaded copies of one kind of game data (textures, meshes) and when each was last drawn. A copy
/// goes when the game lets go of its data, or when nothing has drawn it for <see cref="IdleFrames"/>: the
/// pictures and meshes of a scene that has gone then leave the GPU (and, under a software GL, the process's
/// memory) without waiting for a full collection, while the data itself stays with whoever holds it and is
/// uploaded again if it is drawn again.
/// </summary>
internal sealed class GpuResidency<TSource, TGpu> where TSource : class where TGpu : class
{
    /// <summary>Half a minute at 60 frames a second: a popup shown again within it keeps its pictures.</summary>
    public const int DefaultIdleFrames = 1800;

    private readonly List<Entry> _live = new();
    private readonly Action<TGpu> _unload;
    private readonly Action<TSource, TGpu> _forget;

    /// <param name="unload">Frees the uploaded copy.</param>
    /// <param name="forget">Clears the data's handle to it, so the next draw uploads it again.</param>
    public GpuResidency(Action<TGpu> unload, Action<TSource, TGpu> forget, int idleFrames = DefaultIdleFrames)
    {
        _unload = unload;
        _forget = forget;
        IdleFrames = idleFrames;
    }

    public int IdleFrames { get; }
    public int Count => _live.Count;

    private readonly record struct Entry(WeakReference<TSource> Source, TGpu Gpu);

    /// <summary>The frame being drawn, which the copies note when drawn; the window host moves it on.</summary>
    public static int Frame { get; set; }

    public void Add(TSource source, TGpu gpu) => _live.Add(new Entry(new WeakReference<TSource>(source), gpu));

    /// <summary>Frees the copies whose data is gone or that were last drawn <see cref="IdleFrames"/> or more before <paramref name="frame"/>.</summary>
    public int Collect(int frame, Func<TGpu, int> lastDrawn)
    {
        int freed = 0;
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var e = _live[i];
            bool alive = e.Source.TryGetTarget(out var source);
            if (alive && frame - lastDrawn(e.Gpu) < IdleFrames) continue;
            _unload(e.Gpu);
            if (alive) _forget(source!, e.Gpu);
            _live.RemoveAt(i);
            freed++;
        }
        return freed;
    }

    /// <summary>Frees every copy (the window is closing).</summary>
    public void Clear()
    {
        foreach (var e in _live)
        {
            _unload(e.Gpu);
            if (e.Source.TryGetTarget(out var source)) _forget(source, e.Gpu);
        }
        _live.Clear();
    }
}
