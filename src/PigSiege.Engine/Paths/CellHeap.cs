namespace PigSiege.Engine.Paths;

/// <summary>
/// Binary min-heap of cell indices ordered by a caller-owned key per cell, with decrease-key. Sized once
/// for every cell of a graph, so it never allocates while searching.
/// </summary>
internal sealed class CellHeap
{
    private readonly float[] _keys;
    private readonly int[] _heap;
    private readonly int[] _pos;

    public CellHeap(float[] keys)
    {
        _keys = keys;
        _heap = new int[keys.Length];
        _pos = new int[keys.Length];
    }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Adds a cell not in the heap; its key must already be written.</summary>
    public void Push(int cell)
    {
        var i = Count++;
        _heap[i] = cell;
        _pos[cell] = i;
        SiftUp(i);
    }

    /// <summary>Reorders a cell in the heap whose key was just lowered.</summary>
    public void Decreased(int cell) => SiftUp(_pos[cell]);

    public int PopMin()
    {
        var top = _heap[0];
        var last = _heap[--Count];
        if (Count > 0)
        {
            _heap[0] = last;
            _pos[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int i)
    {
        var heap = _heap;
        var keys = _keys;
        var cell = heap[i];
        var key = keys[cell];
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            var pc = heap[parent];
            if (keys[pc] <= key) break;
            heap[i] = pc;
            _pos[pc] = i;
            i = parent;
        }
        heap[i] = cell;
        _pos[cell] = i;
    }

    private void SiftDown(int i)
    {
        var heap = _heap;
        var keys = _keys;
        var cell = heap[i];
        var key = keys[cell];
        var count = Count;
        while (true)
        {
            var child = 2 * i + 1;
            if (child >= count) break;
            var cc = heap[child];
            var ck = keys[cc];
            var right = child + 1;
            if (right < count)
            {
                var rc = heap[right];
                var rk = keys[rc];
                if (rk < ck) { child = right; cc = rc; ck = rk; }
            }
            if (ck >= key) break;
            heap[i] = cc;
            _pos[cc] = i;
            i = child;
        }
        heap[i] = cell;
        _pos[cell] = i;
    }
}
