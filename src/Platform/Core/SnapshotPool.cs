namespace Railshot.Platform.Core;

/// <summary>
/// Copies of a list to walk while the walk changes the list, handed back after the walk and reused: the engine
/// walks such copies for every object that goes live or away, and a new array each time would be garbage in a fight.
/// One thread only, like the engine.
/// </summary>
internal sealed class SnapshotPool<T>
{
    private readonly Stack<List<T>> _free = new();

    public List<T> Take(List<T> source)
    {
        var copy = _free.Count > 0 ? _free.Pop() : new List<T>(Math.Max(8, source.Count));
        copy.AddRange(source);
        return copy;
    }

    public void Give(List<T> copy)
    {
        copy.Clear();
        _free.Push(copy);
    }
}
