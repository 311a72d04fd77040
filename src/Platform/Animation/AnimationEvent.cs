namespace Railshot.Platform.Animation;

/// <summary>A call made when a clip's time passes <see cref="Time"/>: a method by name on the animator's object.</summary>
internal sealed class AnimationEvent
{
    public AnimationEvent(float time, string function, object? argument)
    {
        Time = time;
        Function = function;
        Argument = argument;
    }

    public float Time { get; }

    public string Function { get; }

    /// <summary>Passed when the method takes one argument (a number, text or flag).</summary>
    public object? Argument { get; }
}
