using Railshot.Game.Flow;

namespace Railshot.Game.Playground;

/// <summary>
/// The weapons fire only while a flow controller allows play. The playground is no level, so it makes one
/// of its own when created (before any weapon looks for it), at stage 9: past every stage, it never moves on.
/// </summary>
public sealed class PlaygroundFlow : Behaviour
{
    public GameManager? flow;

    protected override void Awake()
    {
        flow = gameObject.AddComponent<GameManager>();
        flow.level = 9;
        flow.canPlay = true;
    }
}
