namespace Trivo.Game.Ui.Sound;

/// <summary>
/// Idle voices (sources) waiting to be reused, oldest first. Taking one reuses the oldest that is
/// still alive; a new voice is made only when none is left. A voice comes back once, reset.
/// </summary>
public sealed class VoicePool<TVoice> where TVoice : class
{
    private readonly List<TVoice> _idle = new();
    private readonly Func<int, TVoice> _create;
    private readonly Func<TVoice, bool> _isDead;
    private readonly Action<TVoice>? _reset;

    /// <param name="create">Makes a voice; gets its running number, from 1.</param>
    /// <param name="isDead">A voice destroyed behind the pool's back is dropped, never handed out.</param>
    /// <param name="reset">Puts a returned voice back to its rest state.</param>
    public VoicePool(Func<int, TVoice> create, Func<TVoice, bool> isDead, Action<TVoice>? reset = null)
    {
        _create = create;
        _isDead = isDead;
        _reset = reset;
    }

    /// <summary>Voices made so far.</summary>
    public int Created { get; private set; }
    public int AvailableCount => _idle.Count;
    public IReadOnlyList<TVoice> Idle => _idle;

    public TVoice Take()
    {
        while (_idle.Count > 0)
        {
            var voice = _idle[0];
            _idle.RemoveAt(0);
            if (!_isDead(voice)) return voice;
        }
        Created++;
        return _create(Created);
    }

    /// <summary>Takes a voice back for reuse; a dead voice or one already waiting is ignored.</summary>
    public void Return(TVoice voice)
    {
        if (_isDead(voice) || _idle.Contains(voice)) return;
        _reset?.Invoke(voice);
        _idle.Add(voice);
    }

    /// <summary>Forgets every idle voice (after they were destroyed).</summary>
    public void Clear() => _idle.Clear();
}
