using Railshot.Platform.Content;

namespace Railshot.Platform.Tests.Content;

/// <summary>Which saves concern the running scene, and that a burst of them is handed over once, after it settles.</summary>
public sealed class ContentWatcherTests
{
    [Theory]
    [InlineData("scenes/3.json", true)]
    [InlineData("scenes/4.json", false)]
    [InlineData("prefabs/hazards/wind.json", true)]
    [InlineData("prefabs/hazards/water.json", false)]
    [InlineData("animators/enemy.json", true)]
    [InlineData("Materials/OutlineFill.json", true)]
    [InlineData("build.json", false)]
    [InlineData("scenes/3.json.tmp~", false)]
    [InlineData("scenes/.3.json.swp", false)]
    [InlineData("scenes/.#3.json", false)]
    [InlineData("scenes/4913", false)]
    [InlineData(ContentWatcher.Everything, true)]
    public void A_change_concerns_the_scene_when_it_is_one_of_its_files(string path, bool concerns)
    {
        var files = new[] { "scenes/3.json", "prefabs/hazards/wind.json" };
        Assert.Equal(concerns, ContentWatcher.Concerns(path, "3", files));
    }

    [Fact]
    public void Any_prefab_concerns_a_scene_whose_files_are_not_known()
    {
        // After a failed compile the scene may be waiting for a prefab that does not exist yet.
        Assert.True(ContentWatcher.Concerns("prefabs/new.json", "3", null));
        Assert.False(ContentWatcher.Concerns("scenes/4.json", "3", null));
    }

    [Fact]
    public void A_burst_of_changes_is_handed_over_once_when_it_settles()
    {
        var now = TimeSpan.Zero;
        var files = new MemoryContent().Add("scenes/3.json", "{}");
        using var watcher = new ContentWatcher(files, directory: null, () => now);
        Assert.Null(watcher.TakeSettled());

        // One save as editors make it: several events for the same file, and the swap file beside it.
        foreach (var ms in new[] { 0, 30, 60 })
        {
            now = TimeSpan.FromMilliseconds(ms);
            watcher.Notice("scenes/3.json");
            watcher.Notice("scenes/.3.json.swp");
            Assert.Null(watcher.TakeSettled());
        }
        now = TimeSpan.FromMilliseconds(60) + ContentWatcher.Quiet - TimeSpan.FromMilliseconds(1);
        Assert.Null(watcher.TakeSettled());
        now += TimeSpan.FromMilliseconds(2);
        Assert.Equal(new[] { "scenes/.3.json.swp", "scenes/3.json" }, watcher.TakeSettled()!.OrderBy(p => p, StringComparer.Ordinal));
        Assert.Null(watcher.TakeSettled());
    }

    [Fact]
    public void A_tracked_file_is_seen_to_change_by_its_stamp_when_no_event_comes()
    {
        var now = TimeSpan.Zero;
        var files = new MemoryContent().Add("scenes/3.json", "{}").Add("prefabs/a.json", "{}");
        using var watcher = new ContentWatcher(files, directory: null, () => now);
        watcher.Track(new[] { "scenes/3.json", "prefabs/a.json" });
        files.Add("prefabs/a.json", """{ "name": "A" }""");

        now += ContentWatcher.PollEvery;
        Assert.Null(watcher.TakeSettled());
        now += ContentWatcher.Quiet;
        Assert.Equal(new[] { "prefabs/a.json" }, watcher.TakeSettled());
        now += ContentWatcher.PollEvery + ContentWatcher.Quiet;
        Assert.Null(watcher.TakeSettled());
    }

    [Fact]
    public void A_save_by_renaming_a_new_file_over_the_old_one_is_noticed_in_the_folder()
    {
        var root = Path.Combine(Path.GetTempPath(), "railshot-watch-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "scenes"));
        try
        {
            var scene = Path.Combine(root, "scenes", "3.json");
            File.WriteAllText(scene, "{}");
            using var watcher = new ContentWatcher(new FolderContent(root), root);
            var temp = scene + ".tmp~";
            File.WriteAllText(temp, """{ "objects": [] }""");
            File.Move(temp, scene, overwrite: true);

            var seen = new HashSet<string>();
            // Folder events arrive on their own threads; on a busy machine the temporary file's events can
            // settle into a batch of their own before the rename's arrive, so gather batches for a while.
            for (int i = 0; i < 500 && !seen.Contains("scenes/3.json"); i++)
            {
                Thread.Sleep(10);
                if (watcher.TakeSettled() is { } batch) seen.UnionWith(batch);
            }
            Assert.Contains("scenes/3.json", seen);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
