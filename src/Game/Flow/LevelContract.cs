/*
 * Tests a scene against what the level flow relies on and yields one problem for each mismatch
 * found. Check first looks up the GameManager, then measures that controller's stage groups,
 * camera track, gallery and hostages in turn. A failed section does not end the run, so one pass
 * can report several problems. It is an iterator: the tests run only as the caller enumerates the
 * result.
 */
using Railshot.Game.Enemies;
using Railshot.Platform.CameraRig;
using Railshot.Platform.Content;

namespace Railshot.Game.Flow;

/// <summary>
/// What a level scene (one with a flow controller) must hold to be played to the end: three stages with
/// enemies, a dolly track long enough for the stops and the final round, a gallery with its seven rounds
/// and chests, and hostages whose stage is one of the three.
/// </summary>
public sealed class LevelContract : ISceneContract
{
    /// <summary>The final round rides the track up to path position 10.</summary>
    private const float GalleryEnd = 10f;

    public IEnumerable<ContentProblem> Check(SceneCheck scene)
    {
        if (scene.IsPrefab) yield break;
        var flow = scene.Find<GameManager>();
        // Without a flow controller the scene is not a level, so it passes with no problems.
        if (flow is null) yield break;

        // GameManager collects enemies from groups 0, 1 and 2 only. A wrong count is reported, and
        // the groups that are present are still checked below.
        if (flow.levelEnemies.Length != 3)
            yield return scene.Problem(flow, nameof(flow.levelEnemies), $"a level has three stage groups, this one names {flow.levelEnemies.Length}");
        for (int i = 0; i < flow.levelEnemies.Length; i++)
        {
            var group = flow.levelEnemies[i];
            if (group is null) continue;
            int enemies = 0;
            // Looks at direct children only, to match GameManager, which takes a stage's
            // enemiesCount from the group's childCount.
            for (int k = 0; k < group.transform.childCount; k++)
                if (group.transform.GetChild(k).GetComponent<Enemy>() is { } e)
                {
                    enemies++;
                    if (e.stage != i)
                        yield return scene.Problem(e, nameof(e.stage), $"stands in the group of stage {i} but waits for stage {e.stage}");
                }
            // Four children with three enemies report 1 stray object; a group with no children
            // falls under the zero case.
            if (enemies == 0 || enemies != group.transform.childCount)
                yield return scene.Problem(group, "children", enemies == 0
                    ? $"stage {i} has no enemies, so it could never be cleared"
                    : $"stage {i}'s group holds {group.transform.childCount - enemies} objects that are not enemies; the stage counts every child");
        }

        // Null when the camera, its dolly or the dolly's path is missing, so one problem covers
        // all three.
        var path = flow.virtualCamera?.GetComponent<TrackedDolly>()?.Path;
        if (path is null)
            yield return scene.Problem(flow, nameof(flow.virtualCamera), "the level camera rides no dolly track");
        else
        {
            if (path.MaxPosition < GalleryEnd)
                yield return scene.Problem(path, nameof(path.waypoints), $"the track has {path.Count} waypoints; the final round rides to waypoint {GalleryEnd:0}");
            // The length test guards the indexing below. Stops must strictly rise: 0, 3, 3, 8
            // reports index 2, because 3 is not after 3.
            if (flow.pathLocation.Length < 4)
                yield return scene.Problem(flow, nameof(flow.pathLocation), "four path positions are needed: the first stage, the two stops after it and the finish");
            else
                for (int i = 1; i < 4; i++)
                    if (flow.pathLocation[i] <= flow.pathLocation[i - 1] || flow.pathLocation[i] > path.MaxPosition)
                        yield return scene.Problem(flow, $"{nameof(flow.pathLocation)}[{i}]",
                            $"{flow.pathLocation[i]} must lie after {flow.pathLocation[i - 1]} and on the track (up to {path.MaxPosition})");
        }

        var round = scene.Find<FinalRound>();
        if (round is null) yield return scene.Problem("FinalRound", "a level needs a gallery: an object with FinalRound");
        else
        {
            // Array order gives the reported name: index 0 is round1.
            var rounds = new[] { round.round1, round.round2, round.round3, round.round4, round.round5, round.round6, round.round7 };
            for (int i = 0; i < rounds.Length; i++)
                if (rounds[i].Length < 3 || rounds[i].Any(o => o is null))
                    yield return scene.Problem(round, $"round{i + 1}", "each round names its sign, its targets and its lamp");
            // With both chests missing, only fullTreasure is named.
            if (round.fullTreasure is null || round.emptyTreasure is null)
                yield return scene.Problem(round, round.fullTreasure is null ? nameof(round.fullTreasure) : nameof(round.emptyTreasure), "the gallery ends at a chest, full or empty");
        }

        // The upper bound follows the groups actually named, so with two groups a hostage of stage
        // 2 is reported.
        foreach (var hostage in scene.FindAll<Hostage>())
            if (hostage.stage < 0 || hostage.stage >= flow.levelEnemies.Length)
                yield return scene.Problem(hostage, nameof(hostage.stage), $"stage {hostage.stage} does not exist (the level has stages 0 to {flow.levelEnemies.Length - 1})");
        // The slot index is the expected stage: hostageG2 must hold a hostage of stage 1. Empty
        // slots pass.
        var named = new[] { flow.hostageG1, flow.hostageG2, flow.hostageG3 };
        for (int i = 0; i < named.Length; i++)
            if (named[i] is { } h && h.stage != i)
                yield return scene.Problem(flow, $"hostageG{i + 1}", $"names a hostage of stage {h.stage} as the hostage of stage {i}");
    }
}
