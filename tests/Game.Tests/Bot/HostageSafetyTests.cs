using Railshot.Game.Bot;

namespace Railshot.Game.Tests.Bot;

public sealed class HostageSafetyTests
{
    // The bot at the origin shoots down +z at a runner 10 m off; the hostage stands somewhere on the way.
    [Theory]
    [InlineData(0.3f, 5f, false, true, false, false)] // the stage's hostage on the line, before the runner: no grenade
    [InlineData(0.3f, 5f, false, false, false, true)] // ... a bullet still goes: holding it back would lose the hostage too
    [InlineData(0.3f, 14f, false, false, false, true)] // the stage's hostage behind the runner: the shot stops at the runner
    [InlineData(0.3f, 22f, true, false, false, false)] // a later stop's hostage down the line: a miss flies on to it
    [InlineData(5f, 22f, true, false, false, true)] // a later hostage well off the line
    [InlineData(2f, 22f, true, false, false, true)] // a later hostage 2 m off the line: a bullet's miss passes it
    [InlineData(2f, 22f, true, true, false, false)] // ... a grenade's miss bursts beside it
    [InlineData(2f, 10f, false, false, false, true)] // beside the runner, off the line: a bullet is safe
    [InlineData(2f, 10f, false, true, false, false)] // beside the runner: a grenade's blast is not
    [InlineData(2f, 22f, true, false, true, false)] // a later hostage 2 m off the line: a held stream's spray reaches it
    [InlineData(5f, 22f, true, false, true, true)] // ... 5 m off, it does not
    public void A_shot_is_taken_only_when_it_keeps_clear_of_every_hostage(float hostageX, float hostageZ, bool later, bool bursts, bool streams, bool clear)
    {
        var hostages = new List<(Vector3, bool)> { (new Vector3(hostageX, 0f, hostageZ), later) };
        Assert.Equal(clear, HostageSafety.Clear(Vector3.Zero, new Vector3(0f, 0f, 10f), hostages, bursts, streams));
    }
}
