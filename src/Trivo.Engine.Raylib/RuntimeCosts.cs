namespace Trivo.Engine.Raylib;

using System.Runtime;

/// <summary>What the runtime did since the last look: methods compiled, bytes allocated, collections run.</summary>
internal sealed class RuntimeCosts
{
    private long _methods = JitInfo.GetCompiledMethodCount();
    private long _bytes = GC.GetTotalAllocatedBytes();
    private int _collections = GC.CollectionCount(0);

    public (int Methods, long Bytes, int Collections) Take()
    {
        long methods = JitInfo.GetCompiledMethodCount();
        long bytes = GC.GetTotalAllocatedBytes();
        int collections = GC.CollectionCount(0);
        var d = ((int)(methods - _methods), bytes - _bytes, collections - _collections);
        (_methods, _bytes, _collections) = (methods, bytes, collections);
        return d;
    }
}
