/*
 * Checks when a weapon model swaps its lock for its start control. The object's name decides the
 * level it opens from, and either the stored Levelc or the isUnlocked flag can open it. Two tests
 * wire single models by hand and step the world so that the component updates them; the last
 * compares its table of names with the weapons of a real level.
 */
using Railshot.Game.Economy;
using Railshot.Game.Tests.Support;
using Railshot.Platform.UI;

namespace Railshot.Game.Tests.Economy;

public sealed class UnlockProgressTests
{
    /// <summary>
    /// The baseball rows stand on both sides of one threshold: Levelc 5 keeps the lock and writes
    /// 6, the level it opens from, while 6 opens it and leaves the text alone. The MiniGun row at
    /// level 1 opens through the flag only.
    /// </summary>
    [Theory]
    // weapon object name, stored "Levelc", unlocked by an ad: what shows, then the lock text
    [InlineData("BasketGun", 0, false, "start as authored")]
    [InlineData("BaseBallGun", 5, false, "lock 6")]
    [InlineData("BaseBallGun", 6, false, "start as authored")]
    [InlineData("MiniGun", 35, false, "lock 36")]
    [InlineData("MiniGun", 1, true, "start as authored")]
    [InlineData("SlinGun", 20, false, "lock 21")]
    // Unknown names, letter case included, are left as authored.
    [InlineData("basketgun", 40, false, "start lock as authored")]
    [InlineData("Pistol", 40, true, "start lock as authored")]
    public void A_weapon_model_shows_its_start_control_from_its_level_or_when_unlocked(string name, int levelc, bool unlocked, string looks)
    {
        using var world = new EconomyHost(s => s.SetInt(SaveKeys.Levelc, levelc));
        var start = new GameObject("Start");
        var locker = new GameObject("Lock");
        var text = new GameObject("LockLevel").AddComponent<Text>();
        // A recognisable starting text tells an untouched label from one the component has
        // written.
        text.text = "as authored";
        var unlock = new GameObject(name).AddComponent<UnlockProgress>();
        // The fields are filled after AddComponent returns, so the component must read them during
        // the step.
        unlock.startScreen = start;
        unlock.locker = locker;
        unlock.level = text;
        unlock.isUnlocked = unlocked;
        world.Step();
        Assert.Equal(looks, (start.activeSelf ? "start " : "") + (locker.activeSelf ? "lock " : "") + text.text);
    }

    [Fact]
    public void The_lock_opens_on_the_next_frame_after_the_level_or_the_ad_unlock_changes()
    {
        using var world = new EconomyHost(s => s.SetInt(SaveKeys.Levelc, 10));
        var start = new GameObject("Start");
        var locker = new GameObject("Lock");
        // No level text is wired in this test, so the lock must switch without one.
        var unlock = new GameObject("AxeThrower").AddComponent<UnlockProgress>();
        unlock.startScreen = start;
        unlock.locker = locker;
        world.Step();
        Assert.Equal((false, true), (start.activeSelf, locker.activeSelf));
        world.Prefs.SetInt(SaveKeys.Levelc, 11);
        world.Step();
        Assert.Equal((true, false), (start.activeSelf, locker.activeSelf));

        // The stored level is still 11, which isn't enough for this weapon, so only the flag can
        // open it below.
        var snake = new GameObject("SnakeGun").AddComponent<UnlockProgress>();
        snake.startScreen = new GameObject("SnakeStart");
        snake.locker = new GameObject("SnakeLock");
        world.Step();
        Assert.False(snake.startScreen.activeSelf);
        snake.isUnlocked = true;
        world.Step();
        Assert.Equal((true, false), (snake.startScreen.activeSelf, snake.locker.activeSelf));
    }

    [Fact]
    public void In_a_level_each_weapon_of_the_browser_carries_its_lock_and_the_ad_unlock_reaches_the_browsed_one()
    {
        using var level = new LevelHost();
        var ui = UIManager.Instance!;
        Assert.Equal(level.Flow.guns, ui.guns);
        var locked = ui.guns.Where(g => g.GetComponent<UnlockProgress>() != null).Select(g => g.name);
        // Sorting both sides compares names regardless of order. A table key without a matching
        // weapon fails here, as does a weapon carrying the component under an unlisted name.
        // AlwaysAvailable is appended because it has no entry among the keys.
        Assert.Equal(UnlockProgress.AvailableFrom.Keys.Append(UnlockProgress.AlwaysAvailable).Order(), locked.Order());

        ui.currentCar = ui.guns.ToList().FindIndex(g => g.name == "AxeThrower");
        ui.RewardedUnlock();
        Assert.True(ui.guns[ui.currentCar].GetComponent<UnlockProgress>()!.isUnlocked);
    }
}
