using System.Collections;
using Railshot.Game.Enemies;
using Railshot.Game.Weapons;

namespace Railshot.Game.Flow;

public sealed partial class GameManager
{
    private void StageStep()
    {
        switch (level)
        {
            case 0:
                JoinGroup(0, ref called, groupTargets1, ref enemyCount1x, hostageG1, ref hc1);
                if (enemiesKilled == enemiesCount)
                {
                    enemiesKilled = 0;
                    StartCoroutine(Waiter());
                }
                break;
            case 1:
                JoinGroup(1, ref called1, groupTargets2, ref enemyCount2x, hostageG2, ref hc2);
                DollyMove(PathLocation(1), cartSpeed, 0, 0);
                if (enemiesKilled == enemiesCount)
                {
                    if (hostageG2 != null) groupTargets?.RemoveMember(hostageG2.transform);
                    enemiesKilled = 0;
                    StartCoroutine(Waiter());
                }
                break;
            case 2:
                JoinGroup(2, ref called2, groupTargets3, ref enemyCount3x, hostageG3, ref hc3);
                DollyMove(PathLocation(2), cartSpeed, 0, 0);
                if (enemiesKilled == enemiesCount)
                {
                    enemiesKilled = 0;
                    StartCoroutine(Waiter2());
                }
                break;
            case 3:
                RideToFinish();
                break;
            case 4:
                // The shots left belong to the gallery: once the level is over they stay off the result screen.
                if (!levelFinish && _UiManager?.ammotext != null) _UiManager.ammotext.gameObject.SetActive(true);
                if (FinalRound.Instance is { } round) round.finalStart = true;
                finish = true;
                Final();
                break;
        }
    }

    private float PathLocation(int i) => i < pathLocation.Length ? pathLocation[i] : 0f;

    /// <summary>
    /// First frame of a stage: wake its group and frame its enemies (and hostage) in the target group.
    /// The hostage is added inside the walk, so a stage with no enemies never adds it.
    /// </summary>
    private void JoinGroup(int group, ref bool activated, Enemy[] enemies, ref int toAdd, Hostage? hostage, ref int hostageAdded)
    {
        if (!activated)
        {
            activated = true;
            if (group < levelEnemies.Length && levelEnemies[group] != null)
                ActivateAll(levelEnemies[group].transform);
        }
        int i = 0;
        while (toAdd > 0)
        {
            toAdd--;
            var e = i < enemies.Length ? enemies[i] : null;
            i++;
            if (e != null) groupTargets?.AddMember(e.transform, 1f, 1f);
            if (hostage != null && hostageAdded == 0)
            {
                groupTargets?.AddMember(hostage.transform, 1f, 1f);
                hostageAdded = 1;
            }
        }
    }

    private static void ActivateAll(Transform root)
    {
        for (int i = 0; i < root.childCount; i++)
        {
            var child = root.GetChild(i);
            child.gameObject.SetActive(true);
            ActivateAll(child);
        }
    }

    private void RideToFinish()
    {
        var target = lookHere.Length > 2 ? lookHere[2] : null;
        if (virtualCamera != null && target != null) virtualCamera.LookAt = target;
        if (Dolly is not { } dolly) return;
        if (dolly.PathPosition < PathLocation(3))
        {
            dolly.PathPosition += cartSpeed;
            isMoving = true;
            return;
        }
        isMoving = false;
        if (win) return;
        if (_UiManager?.rewardsButton != null) _UiManager.rewardsButton.gameObject.SetActive(false);
        var gun = FindObjectOfType<Gun>();
        if (gun != null) gun.bulletSpeed += 20f;
        finish = true;
        StartCoroutine(Winx());
        win = true;
    }

    public IEnumerator Waiter()
    {
        yield return new WaitForSeconds(1f);
        if (hostageG1 != null) groupTargets?.RemoveMember(hostageG1.transform);
        level++;
        enemiesCount = GroupChildCount(level);
    }

    public IEnumerator Waiter2()
    {
        yield return new WaitForSeconds(1f);
        level++;
    }

    public IEnumerator Winx()
    {
        foreach (var c in confetti)
            if (c != null) c.Play();
        var youWin = _UiManager?.youWin;
        if (youWin != null) youWin.SetActive(true);
        yield return new WaitForSeconds(1f);
        if (youWin != null) youWin.SetActive(false);
        level++;
    }

    /// <summary>
    /// Starts the lose sequence for what lost the level (<paramref name="host"/>) and records why, for the run report.
    /// The sequence runs on this controller: a host such as the lent launcher, put away 0.3 s after its rocket,
    /// or a burst enemy would take the routine with it and the restart button would never show.
    /// </summary>
    /// <remarks>The lose screen names the cause; the death view turns to <paramref name="culprit"/> (the host when none is given).</remarks>
    public void Lose(Behaviour host, string reason, Transform? culprit = null)
    {
        RunStats.Current.LoseReason ??= reason;
        if (loseCause.Length == 0)
        {
            loseCause = LossCause.For(reason);
            LoseCulprit = culprit ?? host.transform;
        }
        StartCoroutine(Losex());
    }

    /// <summary>The lose sequence. Runs on the flow controller, which lives as long as the level.</summary>
    public IEnumerator Losex()
    {
        Log.Info("lose");
        levelFinish = true;
        if (_UiManager?.youLose != null) _UiManager.youLose.SetActive(true);
        FightNotices.Instance?.ShowLoss(loseCause);
        isDead = true;
        // Nothing is left to spend a rocket on: its ring goes with the fight.
        if (_UiManager?.rewardsButton != null) _UiManager.rewardsButton.gameObject.SetActive(false);
        yield return new WaitForSeconds(0.5f);
        Time.timeScale = 0.1f;
        if (_UiManager?.restart != null) _UiManager.restart.SetActive(true);
    }

    public void LostLevel()
    {
        if (_UiManager?.restart != null) _UiManager.restart.SetActive(true);
    }

    public IEnumerator NextButton()
    {
        yield return new WaitForSeconds(1f);
        if (_UiManager?.Next != null) _UiManager.Next.SetActive(true);
    }
}
