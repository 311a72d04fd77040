namespace Railshot.Platform.Core;

/// <summary>A scene load in progress. Yield it from a routine to wait for it.</summary>
public sealed class AsyncOperation : YieldInstruction
{
    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    internal string SceneName { get; }
    internal LoadSceneMode Mode;
    internal SceneDefinition? Definition;
    internal object? Prepared;
    internal bool IsPrepared;
    internal int StartFrame;
    internal Exception? Failure;

    /// <summary>0 to 0.9 while loading; stays at 0.9 while activation is held back; 1 when done.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; internal set; }

    /// <summary>When false the scene waits at 0.9 until this turns true.</summary>
    public bool allowSceneActivation { get; set; } = true;

    /// <summary>Raised on the main thread when the load finishes.</summary>
    public event Action<AsyncOperation>? completed;

    /// <summary>The scene this load produced, once done.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Why the load failed, if it did (the operation is then done with no scene).</summary>
    public string? Error => Failure?.Message;

    internal void RaiseCompleted() => completed?.Invoke(this);

    internal override bool KeepWaiting(Clock clock) => !isDone;
}
