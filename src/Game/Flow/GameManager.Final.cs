/*
 * Drives the last stage from the round's finalScore, which Final reads anew on every call from
 * StageStep. Scores 0 to 6 send the dolly to a rung and then reveal the next round, 7 wins and
 * rides on to the chest, and 8 ends the round as lost. Advance moves the dolly and sets isMoving,
 * which Final clears on arrival. Since a score is handled again each frame, one-time work needs
 * its own guard.
 */
using Railshot.Game.Enemies;
using Railshot.Platform.CameraRig;
using Railshot.Platform.Tweening;

namespace Railshot.Game.Flow;

public sealed partial class GameManager
{
    /// <summary>Dolly stops of the final climb: the rung for score 0, 1, ... 6.</summary>
    private static readonly float[] Rungs = { 9f, 9.2f, 9.4f, 9.5f, 9.6f, 9.8f, 9.9f };

    private const float ChestRung = 10f;

    /// <summary>Every frame of stage 4: turns the final round's score into camera moves and round reveals.</summary>
    public void Final()
    {
        var round = FinalRound.Instance;
        var target = lookHere.Length > 2 ? lookHere[2] : null;
        if (virtualCamera != null && target != null) virtualCamera.LookAt = target;
        if (round == null || Dolly is not { } dolly) return;

        float s = round.finalScore;
        var praise = _UiManager?.finalWinx;
        // Whole scores only, because the score indexes Rungs; a fractional value matches no branch
        // and leaves everything as it is.
        if (s is >= 0 and <= 6 && s == MathF.Floor(s))
        {
            int k = (int)s;
            if (k >= 1)
            {
                if (k == 2)
                {
                    if (praise != null)
                    {
                        praise.gameObject.SetActive(true);
                        Tween(praise.gameObject)?.Rewind();
                    }
                }
                else if (praise != null)
                {
                    Tween(praise.gameObject)?.Play();
                }
                PlayEntry(round.Round(k), 2);
            }
            // With score 3 the dolly climbs until it reaches Rungs[3], 9.5; only then does round 4
            // come up.
            if (dolly.PathPosition < Rungs[k])
            {
                Advance(dolly, target, k == 0 ? FirstClimbSpeedUp : 1f);
            }
            else
            {
                isMoving = false;
                var next = round.Round(k + 1);
                PlayEntry(next, 0);
                ShowEntry(next, 1);
                PlayEntry(next, 1);
            }
        }
        else if (s == 7f)
        {
            // Set before the ride to the chest ends, so FightNotices does not report this round as
            // out of shots.
            round.won = true;
            if (praise != null) Tween(praise.gameObject)?.Play();
            PlayEntry(round.Round(7), 2);
            ShowEntry(round.Round(7), 2);
            PlayEntry(round.Round(6), 2);
            if (dolly.PathPosition < ChestRung)
            {
                Advance(dolly, target);
            }
            else
            {
                isMoving = false;
                if (round.fullTreasure != null) round.fullTreasure.SetActive(true);
            }
        }
        else if (s == 8f)
        {
            for (int r = 7; r >= 3; r--)
            {
                PlayEntry(round.Round(r), 0);
                PlayEntry(round.Round(r), 2);
            }
            if (round.emptyTreasure != null)
            {
                round.emptyTreasure.SetActive(true);
                // Ended without won is the pair FightNotices looks for when it writes the
                // out-of-shots line on the result panel.
                round.ended = true;
                Tween(round.emptyTreasure)?.Play();
            }
            else
            {
                round.ended = true;
            }
            // Score 8 comes through here every frame; without this flag each one would start
            // another LoseUI routine.
            if (!_loseUiStarted)
            {
                _loseUiStarted = true;
                StartCoroutine(round.LoseUI());
            }
            levelFinish = true;
        }
    }

    /// <summary>The climb to the gallery's first rung runs this much faster: the first target comes up without a long wait.</summary>
    public const float FirstClimbSpeedUp = 3f;

    private void Advance(TrackedDolly dolly, Transform? target, float speedUp = 1f)
    {
        // Only the sped-up climb is capped, at Rungs[0]: from 8.99 with a cartSpeed of 0.01 it
        // would reach 9.02, but stops at 9, which already counts as arrived.
        dolly.PathPosition = MathF.Min(dolly.PathPosition + cartSpeed * speedUp, speedUp > 1f ? Rungs[0] : float.MaxValue);
        isMoving = true;
        if (virtualCamera != null && target != null) virtualCamera.LookAt = target;
    }

    private static TweenAnimation? Tween(GameObject go) => go.GetComponent<TweenAnimation>();

    /// <summary>
    /// A missing round, a short array or an empty slot is skipped, so rounds may define fewer
    /// entries.
    /// </summary>
    private static void PlayEntry(GameObject[]? entries, int i)
    {
        if (entries is null || i >= entries.Length || entries[i] == null) return;
        Tween(entries[i])?.Play();
    }

    private static void ShowEntry(GameObject[]? entries, int i)
    {
        if (entries is null || i >= entries.Length || entries[i] == null) return;
        entries[i].SetActive(true);
    }
}
