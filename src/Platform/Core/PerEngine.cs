namespace Railshot.Platform.Core;

/// <summary>
/// A "static" value that belongs to the running engine rather than to the process, so that two games
/// (two tests on two threads) never see each other's instances and flags.
/// </summary>
public sealed class PerEngine<T>
{
    private readonly object _key = new();

    public T? Value
    {
        get => Engine.CurrentOrNull is { } e && e.Statics.TryGetValue(_key, out var v) ? (T?)v : default;
        set => Engine.Current.Statics[_key] = value;
    }
}
