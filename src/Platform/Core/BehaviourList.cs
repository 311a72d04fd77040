namespace Railshot.Platform.Core;

/// <summary>
/// Ordered set of live behaviours for one hook. Removal leaves a hole that is compacted
/// after the pass, so a behaviour may add or remove others while the list is being walked.
/// </summary>
internal sealed class BehaviourList
{
    private Behaviour?[] _items = new Behaviour?[64];
    private int _count;
    private int _holes;
    private int _walking;

    public int Count => _count - _holes;

    public void Add(Behaviour b)
    {
        if (_count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_count++] = b;
    }

    public void Remove(Behaviour b)
    {
        for (int i = _count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(_items[i], b)) continue;
            _items[i] = null;
            _holes++;
            if (_walking == 0) Compact();
            return;
        }
    }

    /// <summary>Calls <paramref name="call"/> for each behaviour present when the walk began and still present.</summary>
    public void ForEach(Action<Behaviour> call, Engine engine, string hook)
    {
        int end = _count;
        _walking++;
        try
        {
            for (int i = 0; i < end; i++)
            {
                var b = _items[i];
                if (b is null || !b.Live) continue;
                engine.SafeCall(b, hook, call);
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes > 0) Compact();
        }
    }

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < _count; r++)
            if (_items[r] is { } b) _items[w++] = b;
        Array.Clear(_items, w, _count - w);
        _count = w;
        _holes = 0;
    }
}
