using Railshot.Game.Flow;
using Railshot.Platform.CameraRig;

namespace Railshot.Game.Enemies;

/// <summary>What a kill does beyond the rules: a small camera kick, and the run's tally.</summary>
public static class KillFeedback
{
    public static void OnKill()
    {
        RunStats.Current.Kills++;
        CameraDirector.Of(Engine.Current).Shake(0.08f, 0.25f);
    }
}
