/*
 * Gives the animation tests the shipped controller files and a jointed figure to play them on.
 * Load finds the content folder by climbing from the test output, points the host's engine at it
 * and reads a controller by name. Figure builds the joint tree through Joint, and the joint names
 * must match those the clips pose.
 */
using Railshot.Platform.Animation;

namespace Railshot.Platform.Tests.Animation;

/// <summary>The repository's content folder, and a figure built to the enemy rig of content/animators/README.md.</summary>
internal static class AnimationFixtures
{
    public static string ContentDirectory
    {
        get
        {
            // The probe is for content/animators, so a nearer content folder without animators is
            // passed over.
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var c = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(Path.Combine(c, "animators"))) return c;
            }
            throw new DirectoryNotFoundException("content/animators not found above the test folder");
        }
    }

    public static AnimatorController Load(HeadlessHost host, string name)
    {
        host.Engine.ContentDirectory = ContentDirectory;
        return AnimatorController.Load(name) ?? throw new FileNotFoundException(name);
    }

    public static Transform Joint(Transform parent, string name, float x, float y, float z)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        // Offsets are relative to the parent: an ankle ends at height 1 - 0.05 - 0.45 - 0.45 =
        // 0.05.
        go.transform.localPosition = new Vector3(x, y, z);
        return go.transform;
    }

    /// <summary>The enemy rig: root at the feet, joints as the README lists them.</summary>
    public static GameObject Figure()
    {
        var root = new GameObject("Enemy");
        var hips = Joint(root.transform, "Hips", 0, 1f, 0);
        var spine = Joint(hips, "Spine", 0, 0.15f, 0);
        Joint(spine, "Neck", 0, 0.55f, 0);
        // The sign of x mirrors the two sides; each hip joint sits 0.22 * 0.55 = 0.121 from the
        // middle.
        foreach (var (side, x) in new[] { ("R", 0.22f), ("L", -0.22f) })
        {
            var shoulder = Joint(spine, side + "_Shoulder", x, 0.45f, 0);
            var elbow = Joint(shoulder, side + "_Elbow", 0, -0.3f, 0);
            Joint(elbow, side + "_Wrist", 0, -0.28f, 0);
            var hip = Joint(hips, side + "_Hip", x * 0.55f, -0.05f, 0);
            var knee = Joint(hip, side + "_Knee", 0, -0.45f, 0);
            Joint(knee, side + "_Ankle", 0, -0.45f, 0);
        }
        return root;
    }
}
