/*
 * Drives the closing gallery, where the player has ten shots to burst seven balls and then opens a
 * chest. Most tests enter through the level host and use the helpers, which wait for the camera
 * ride and the weapon cooldown before they fire, then wait for the round to register the result. A
 * shot raises a flag that the round turns into one spent shot. Seven points win; otherwise the
 * round ends 1.2 s after the last charge and replaces the score with a loss marker.
 */
using Railshot.Game.Enemies;
using Railshot.Game.Tests.Support;
using Railshot.Platform.Physics;
using Railshot.Platform.Rendering;

namespace Railshot.Game.Tests.Final;

/// <summary>Level 1's gallery, reached by letting the flow ride on from the finish of stage 3.</summary>
public sealed class FinalRoundTests
{
    /// <summary>A tap high on the screen: the shot flies into the sky over the gallery.</summary>
    private static void Miss(LevelHost level) => level.Host.Tap(Screen.width * 0.5f, Screen.height * 0.85f);

    /// <summary>Taps a miss and waits until the round has charged it.</summary>
    private static void ChargedMiss(LevelHost level, FinalRound round)
    {
        // Read before the tap, so the wait below looks for exactly one shot fewer. In the message,
        // 10 shots left makes this shot 1, and 1 left makes it shot 10.
        int before = round.ammo;
        // Both conditions are needed: the camera must have stopped and the cooldown must have run
        // out before the tap can be relied on to fire and be charged.
        level.StepUntil(() => !level.Flow.isMoving && round.nextfire <= 0f, "the weapon ready", 120);
        Miss(level);
        level.StepUntil(() => round.ammo == before - 1, $"shot {11 - before} charged", 60);
    }

    /// <summary>
    /// Element 1 of a round holds its targets. The search includes inactive objects, because a
    /// round's targets may be hidden when the ball is looked up.
    /// </summary>
    private static FinalBall BallOf(FinalRound round, int k) => round.Round(k)![1].GetComponentInChildren<FinalBall>(true)!;

    /// <summary>Shoots round k's ball with a real shot and waits for the climb to stop.</summary>
    private static void Score(LevelHost level, FinalRound round, int k)
    {
        var ball = BallOf(round, k);
        level.StepUntil(() => !level.Flow.isMoving && round.nextfire <= 0f && ball.gameObject.activeInHierarchy, $"round {k} up", 120);
        level.ShootAt(ball.transform.position);
        // The score must equal k itself, so the balls have to be shot in order, starting from
        // round 1.
        level.StepUntil(() => round.finalScore == k, $"ball {k} hit", 60);
    }

    private static int StarsShown(UIManager ui) => new[] { ui.Star1, ui.Star2, ui.Star3 }.Count(s => s!.activeSelf);

    [Fact]
    public void The_gallery_opens_with_all_ten_shots_after_a_shot_fired_before_it()
    {
        using var level = new LevelHost();
        var flow = level.Flow;
        flow.level = 3;
        // Puts the camera at the last stage's path point to match the level number set above, so
        // the run starts there instead of riding through the earlier stages.
        flow.virtualCamera!.Dolly!.PathPosition = flow.pathLocation[3];
        level.PressStart();
        var round = level.Round;
        // The win banner's second at the finish: the weapon still fires, and raises the gallery's flag.
        level.StepUntil(() => !flow.isMoving && round.nextfire <= 0f, "the weapon ready at the finish", 60);
        Miss(level);
        level.Step(2);
        Assert.True(round.shooted, "a shot before the gallery raises the flag");
        Assert.False(round.finalStart);

        level.StepUntil(() => flow.level == 4 && !flow.isMoving && round.round1[1].activeSelf, "round 1's targets up");
        level.Step(5);
        // The flag raised by the early shot must be dropped on entry; if it were still pending,
        // the round would open with 9.
        Assert.Equal(10, round.ammo);
        Assert.Equal("10", UIManager.Instance!.ammotext!.text);
        ChargedMiss(level, round);
        Assert.Equal(9, round.ammo);
    }

    [Fact]
    public void A_shot_is_charged_only_once_the_weapon_has_cooled_down()
    {
        using var level = new LevelHost();
        var round = level.EnterFinalRound();
        ChargedMiss(level, round);
        var gun = EngineObject.FindObjectOfType<Railshot.Game.Weapons.Gun>()!;
        // Sets the gun's own cooldown. The round takes its countdown from the gun, as the check
        // after one step shows.
        gun.nextFire = 0.5f;
        level.Step();
        Assert.True(round.nextfire > 0f);
        // Raises the flag by hand while the countdown is still running. It must neither be charged
        // at once nor be lost: the count stays at 9, then falls to 8 when the countdown ends.
        round.shooted = true;
        level.Step(3);
        Assert.Equal(9, round.ammo);
        level.StepUntil(() => round.ammo == 8, "the raised flag charged once the countdown ran out", 60);
        Assert.True(round.nextfire <= 0f);
    }

    [Fact]
    public void Taps_past_the_tenth_shot_are_not_charged_and_do_not_hold_off_the_end()
    {
        using var level = new LevelHost();
        var round = level.EnterFinalRound();
        for (int i = 0; i < 10; i++) ChargedMiss(level, round);

        // A player who keeps tapping as fast as the weapon allows.
        for (int i = 0; i < 4; i++)
        {
            // Waits for the weapon only, unlike ChargedMiss, because these taps are not expected
            // to change the count.
            level.StepUntil(() => round.nextfire <= 0f, "the weapon ready", 60);
            Miss(level);
            level.Step();
            Assert.Equal(0, round.ammo);
        }
        // The wait for the end began with the tenth charge, and the extra taps must not restart
        // it, so only a short limit is given here.
        level.StepUntil(() => round.ended, "the round ends", 30);
        Assert.Equal(FinalRound.LossMarker, round.finalScore);
    }

    [Fact]
    public void Ten_misses_end_the_round_1_2_s_after_the_tenth_charge_and_the_loss_runs_once()
    {
        using var level = new LevelHost();
        var round = level.EnterFinalRound();
        var ui = UIManager.Instance!;
        Assert.True(ui.ammoback!.activeSelf);
        Assert.True(ui.ammotext!.gameObject.activeSelf);

        for (int i = 0; i < 10; i++) ChargedMiss(level, round);
        Assert.Equal(0, round.ammo);
        Assert.Equal(0f, round.finalScore);

        // Checks both sides of the 1.2 s limit: nothing has happened at 1.1 s, and the further
        // 0.15 s brings the total to 1.25 s.
        level.StepSeconds(1.1f);
        Assert.Equal(0f, round.finalScore);
        Assert.False(round.ended);
        Assert.True(round.round1[1].activeSelf, "targets stay up while the last shot may still land");

        level.StepSeconds(0.15f);
        // The marker is written into the score field itself, so after a loss that field no longer
        // holds the points earned.
        Assert.Equal(FinalRound.LossMarker, round.finalScore);
        Assert.True(round.ended);
        Assert.False(round.won);
        for (int k = 1; k <= 7; k++) Assert.False(round.Round(k)![1].activeSelf, $"round {k}'s targets hidden");
        Assert.False(ui.ammoback.activeSelf);
        Assert.False(ui.ammotext.gameObject.activeSelf);
        Assert.True(round.emptyTreasure!.activeSelf);
        Assert.False(round.fullTreasure!.activeSelf);
        Assert.True(level.Flow.levelFinish);
        Assert.True(ui.winUI!.activeSelf);

        // More taps after the end are not charged; a late burst is overwritten by the marker.
        Miss(level);
        level.StepSeconds(0.5f);
        Assert.Equal(0, round.ammo);
        // Bursts the ball directly, since its round is hidden and cannot be shot. The round must
        // put the marker back within two steps, so the point can never lead to a win.
        BallOf(round, 3).Exploder();
        level.Step(2);
        Assert.Equal(FinalRound.LossMarker, round.finalScore);
        Assert.False(round.won);

        level.StepSeconds(3f);
        Assert.True(ui.endButtons!.activeSelf);
        Assert.Equal(1, StarsShown(ui));
        Assert.True(ui.Star1!.activeSelf);
        Assert.Equal(1, level.Sounds.PlayCount("star"));
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(1.1f)]
    public void Seven_points_with_the_last_shot_inside_1_2_s_win_and_never_lose(float? landsAfter)
    {
        using var level = new LevelHost();
        var round = level.EnterFinalRound();
        for (int i = 0; i < 3; i++) ChargedMiss(level, round);
        for (int k = 1; k <= 6; k++) Score(level, round, k);
        // Three misses and six hits use nine of the ten shots.
        Assert.Equal(1, round.ammo);

        if (landsAfter is { } late)
        {
            // The tenth shot is charged; the seventh ball goes just before the 1.2 s are up.
            ChargedMiss(level, round);
            level.StepSeconds(late);
            Assert.False(round.waiter);
            // Bursting the ball directly scores without a shot, which is needed because none are
            // left. It happens 1.1 s after the last charge, just inside the limit.
            BallOf(round, 7).Exploder();
        }
        else
        {
            Score(level, round, 7);
        }
        Assert.Equal(0, round.ammo);
        // Waits well past 1.2 s, so a loss still pending from the last shot would show up in the
        // checks below.
        level.StepSeconds(4f);

        Assert.True(round.won);
        Assert.Equal(7f, round.finalScore);
        // The ended flag belongs to the loss alone; a win leaves it down, and the level stays
        // unfinished until the chest is opened.
        Assert.False(round.ended);
        Assert.True(round.fullTreasure!.activeSelf);
        Assert.False(round.emptyTreasure!.activeSelf);
        Assert.False(UIManager.Instance!.winUI!.activeSelf, "no loss sequence");
        Assert.False(level.Flow.levelFinish, "the chest still has to be shot");
        Assert.Equal(0, level.Engine.ExceptionCount);
    }

    [Theory]
    [InlineData(4, 1, false)]
    [InlineData(4, 1, true)]
    [InlineData(6, 2, false)]
    [InlineData(6, 2, true)]
    [InlineData(7, 3, false)]
    [InlineData(7, 3, true)]
    public void Head_shots_rate_the_level_in_the_win_and_the_loss_alike(int headshots, int stars, bool won)
    {
        using var level = new LevelHost();
        var round = level.EnterFinalRound();
        var ui = UIManager.Instance!;
        // Writes the head-shot count straight to the store, so the rating does not depend on the
        // shots fired here. As the cases show, 4 gives one star, 6 gives two and 7 gives three,
        // whatever the outcome.
        level.Engine.Prefs.SetInt(SaveKeys.Headshot, headshots);

        if (won)
        {
            // Seven points win at once without shooting the balls, and the round then raises the
            // full chest.
            round.finalScore = 7f;
            var chest = round.fullTreasure!;
            level.StepUntil(() => chest.activeSelf && !level.Flow.isMoving && round.nextfire <= 0f, "the full chest up", 300);
            // Aims 0.8 above the chest's own position.
            level.ShootAt(chest.transform.position + MathUtil.Up * 0.8f);
            level.StepUntil(() => level.Flow.levelFinish, "the chest opened", 300);
            // The bodies inside the chest must have stopped being kinematic, because physics does
            // not move a kinematic body.
            Assert.True(chest.GetComponentsInChildren<Rigidbody>().All(b => !b.isKinematic), "the coins tumble out");
        }
        else
        {
            // Leaves a single shot, so one charged miss starts the loss.
            round.ammo = 1;
            ChargedMiss(level, round);
        }
        level.StepUntil(() => ui.endButtons!.activeSelf, "the end buttons", 600);
        // Gives the remaining stars and their sounds time to play before they are counted.
        level.StepSeconds(2f);

        Assert.True(ui.winUI!.activeSelf);
        Assert.Equal(stars, StarsShown(ui));
        // The stars must fill from the first onwards; the count alone would also accept a gap.
        for (int i = 0; i < stars; i++) Assert.True(new[] { ui.Star1, ui.Star2, ui.Star3 }[i]!.activeSelf);
        // The label may sit on the score object itself or on one of its children.
        var text = ui.headshotScore!.GetComponent<Railshot.Platform.UI.Text>() ?? ui.headshotScore.GetComponentInChildren<Railshot.Platform.UI.Text>()!;
        Assert.Equal(headshots.ToString(System.Globalization.CultureInfo.InvariantCulture), text.text);
        Assert.Equal(won, round.won);
        // The loss sequence is started twice (by the round and by the flow), each start once: a one-star chime
        // plays once, higher ratings may chime from both runs, never from more.
        if (won || stars == 1) Assert.Equal(stars, level.Sounds.PlayCount("star"));
        else Assert.InRange(level.Sounds.PlayCount("star"), stars, 2 * stars);
        Assert.Equal(0, level.Engine.ExceptionCount);
    }
}
