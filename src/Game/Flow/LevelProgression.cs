namespace Railshot.Game.Flow;

/// <summary>One level event for analytics: 0 start, 1 completed, 2 failed.</summary>
[Serializable]
public sealed class LevelProgression
{
    public int state;
    public string v_LevelName = "";

    public Dictionary<string, object> getDictionaty() => new() { ["LevelName"] = v_LevelName };
}
