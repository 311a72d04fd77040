/*
 * Checks a scene's hazards and walkers and reports each broken link as a ContentProblem, changing
 * nothing in the scene itself. Check makes one pass per component type and hands the same problem
 * list to its helpers, which only append to it, so one run can report several problems for one
 * hazard. Links between separate objects mostly end in Together, which compares the placed prefab
 * each object stands in and, for traps, the distance between them. Missing references are caught
 * before Together is called, because it uses both objects without a null check.
 */
using Railshot.Platform.Content;

namespace Railshot.Game.Enemies;

/// <summary>
/// A hazard's parts belong together: a trap's button, trap and volume come from one placed prefab and stand
/// within reach of each other, the trap is a kind the button knows and each part has what its kind needs;
/// a barrel's blast, a spinning part and a walker's path are its own.
/// </summary>
public sealed class HazardContract : ISceneContract
{
    /// <summary>How far a trap's button and volume may stand from the trap; further, and they are no longer one hazard.</summary>
    public const float Reach = 12f;

    public IEnumerable<ContentProblem> Check(SceneCheck scene)
    {
        var problems = new List<ContentProblem>();
        foreach (var b in scene.FindAll<Buttoner>()) CheckButton(scene, b, problems);
        foreach (var o in scene.FindAll<Obstacler>()) CheckVisual(scene, o, problems);
        foreach (var barrel in scene.FindAll<ExplosionBarrel>()) CheckBarrel(scene, barrel, problems);
        foreach (var walker in scene.FindAll<Patroler>())
        {
            // A short path or an empty entry gives one problem for the whole walker and skips the
            // spot checks, which dereference each entry. Distance is not tested, since a path may
            // well be longer than a trap's reach.
            if (walker.path.Length < 2 || walker.path.Any(p => p is null))
                problems.Add(scene.Problem(walker, nameof(walker.path), "a walker shuttles between two spots; name both"));
            else
                foreach (var spot in walker.path) Together(scene, walker, nameof(walker.path), spot!.gameObject, "its walker", problems, reach: false);
        }
        foreach (var mark in scene.FindAll<Destinationed>())
        {
            // One test covers both an unset Enemy and an object without a Patroler.
            if (mark.Enemy?.GetComponent<Patroler>() is null)
                problems.Add(scene.Problem(mark, nameof(mark.Enemy), "names no walker (an object with Patroler) to turn"));
            else
                Together(scene, mark, nameof(mark.Enemy), mark.Enemy, "this turning point", problems, reach: false);
        }
        return problems;
    }

    private static void CheckButton(SceneCheck scene, Buttoner b, List<ContentProblem> problems)
    {
        var trap = b.obstacle;
        // Without a trap there is nothing to measure the other parts against, so the remaining
        // checks are skipped.
        if (trap is null)
        {
            problems.Add(scene.Problem(b, nameof(b.obstacle), $"names no trap; the button would only turn green ({string.Join(", ", HazardKinds.Traps)})"));
            return;
        }
        // The match is exact, case included: "Water" passes, "water" is reported. An unknown kind
        // does not end the method, so its volume and button are still checked; only the Obstacler
        // test is passed over.
        if (!HazardKinds.Traps.Contains(trap.name))
            problems.Add(scene.Problem(b, nameof(b.obstacle),
                $"'{trap.name}' is no trap kind ({string.Join(", ", HazardKinds.Traps)}){SceneCheck.DidYouMean(trap.name, HazardKinds.Traps)}"));
        else if (trap.name != "Ball Trap" && trap.GetComponent<Obstacler>() is null)
            problems.Add(scene.Problem(b, nameof(b.obstacle), $"the trap '{SceneCheck.PathOf(trap)}' has no Obstacler, so nothing would show it going off"));
        Together(scene, b, nameof(b.obstacle), trap, "its button", problems, reach: true);

        var volume = b.obstacleCollider;
        if (volume is null)
            problems.Add(scene.Problem(b, nameof(b.obstacleCollider), "names no trap volume (for a ball trap, the ball that drops)"));
        else
        {
            // A ball trap strikes with a falling body, so its volume needs a Rigidbody; every
            // other name needs the box and the ObstacleCollider together.
            if (trap.name == "Ball Trap")
            {
                if (volume.GetComponent<Rigidbody>() is null)
                    problems.Add(scene.Problem(b, nameof(b.obstacleCollider), $"'{SceneCheck.PathOf(volume)}' has no Rigidbody, so the ball cannot drop"));
            }
            else if (volume.GetComponent<BoxCollider>() is null || volume.GetComponent<ObstacleCollider>() is null)
                problems.Add(scene.Problem(b, nameof(b.obstacleCollider),
                    $"'{SceneCheck.PathOf(volume)}' needs a BoxCollider to arm and an ObstacleCollider to strike with"));
            // Distance runs from the trap, not from the button, but the problem is reported at the
            // button's component because that is where the field is set.
            Together(scene, trap, nameof(b.obstacleCollider), volume, "its trap", problems, reach: true, at: b);
        }
        if (b.button is null)
            problems.Add(scene.Problem(b, nameof(b.button), "names no button to light up when pressed"));
        else
            Together(scene, b, nameof(b.button), b.button, "its trap's button", problems, reach: true);
    }

    private static void CheckVisual(SceneCheck scene, Obstacler o, List<ContentProblem> problems)
    {
        if (o.rotatingObstacle is { } spinner && !spinner.IsChildOf(o.transform))
            problems.Add(scene.Problem(o, nameof(o.rotatingObstacle), $"spins '{SceneCheck.PathOf(spinner.gameObject)}', which is not part of '{SceneCheck.PathOf(o.gameObject)}'"));
        // The effect is optional: unset, it raises no problem.
        if (o.obstacleVFX is { } vfx) Together(scene, o, nameof(o.obstacleVFX), vfx.gameObject, "its trap", problems, reach: true);
    }

    private static void CheckBarrel(SceneCheck scene, ExplosionBarrel barrel, List<ContentProblem> problems)
    {
        var blast = barrel.GetComponent<SphereCollider>();
        if (blast is null || !blast.isTrigger)
            problems.Add(scene.Problem(barrel.gameObject, "SphereCollider", "a barrel's blast is a trigger SphereCollider on its own object"));
        else if (barrel.GetComponent<Collider>() == blast)
            problems.Add(scene.Problem(barrel.gameObject, "SphereCollider", "the blast sphere comes before the barrel's body collider; the body is switched off first, so it must come first"));
        if (barrel.explosionVFX is { } vfx && !vfx.transform.IsChildOf(barrel.transform))
            problems.Add(scene.Problem(barrel, nameof(barrel.explosionVFX), $"'{SceneCheck.PathOf(vfx.gameObject)}' is not part of this barrel"));
    }

    /// <summary>
    /// <paramref name="part"/> belongs with <paramref name="owner"/>: from the same placed prefab (or both written
    /// in the file) and, for a trap, within <see cref="Reach"/>. The problem is reported at <paramref name="at"/>.
    /// </summary>
    private static void Together(SceneCheck scene, Component owner, string field, GameObject part, string whose,
        List<ContentProblem> problems, bool reach, Component? at = null) =>
        Together(scene, owner.gameObject, field, part, whose, problems, reach, at ?? owner);

    private static void Together(SceneCheck scene, GameObject owner, string field, GameObject part, string whose,
        List<ContentProblem> problems, bool reach, Component at)
    {
        var mine = scene.PlacedRoot(owner);
        var its = scene.PlacedRoot(part);
        // Placed roots are compared, not prefab names, so two placements of one prefab count as
        // two hazards. Two objects written in the file both have a null root and match.
        if (mine != its)
        {
            // Here the roots differ, so at most one of them is null and the message can always
            // name a prefab for the other.
            var from = its is null ? "is written in the file" : $"comes from the prefab {scene.PlacedPrefab(part)} placed as '{SceneCheck.PathOf(its)}'";
            var own = mine is null ? "" : $" (its own is {scene.PlacedPrefab(owner)} at '{SceneCheck.PathOf(mine)}')";
            problems.Add(scene.Problem(at, field, $"'{SceneCheck.PathOf(part)}' {from}, not from the same hazard as {whose}{own}"));
            // Parts of different hazards get this one problem, without a second one about
            // distance.
            return;
        }
        if (!reach) return;
        float d = Vector3.Distance(owner.transform.position, part.transform.position);
        // Measured between the objects' positions, not their surfaces. The limit itself is
        // allowed: 12 m passes, 12.5 m is reported.
        if (d > Reach)
            problems.Add(scene.Problem(at, field,
                $"'{SceneCheck.PathOf(part)}' stands {d:0.#} m from {whose} '{SceneCheck.PathOf(owner)}'; a hazard's parts stay within {Reach:0} m of each other"));
    }
}
