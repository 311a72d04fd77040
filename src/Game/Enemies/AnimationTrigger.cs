/*
 * Counts bullet hits on one leg or head collider and writes the outcome into the Enemy, whose
 * StateManager turns enemyState into animation and speed. The object's own tag picks the counter,
 * so one hit lowers at most one of them. The first worn-out leg leaves the enemy hopping, the
 * second makes it crawl.
 */
namespace Railshot.Game.Enemies;

/// <summary>A leg or head trigger with its own hit counter; enough bullets change how the enemy moves.</summary>
public sealed class AnimationTrigger : Behaviour
{
    public Enemy? enemy;
    public int RightLegH = 6;
    public int LeftLegH = 6;
    public int HeahH = 6;

    protected override void OnTriggerEnter(Collider other)
    {
        if (enemy == null || !other.CompareTag("Bullet")) return;
        // Without the crawling test, a later bullet in the leg lost first would set a crawling
        // enemy hopping again, since wearing out the second leg does not set its OFF flag.
        bool crawling = enemy.enemyState == EnemyStates.isCrawling;
        if (CompareTag("RightLeg") && !enemy.leftLegOFF && !crawling)
        {
            if (--RightLegH <= 0)
            {
                enemy.rightLegOFF = true;
                enemy.enemyState = EnemyStates.isLeftJumping;
            }
        }
        if (CompareTag("LeftLeg") && !enemy.rightLegOFF && !crawling)
        {
            if (--LeftLegH <= 0)
            {
                enemy.leftLegOFF = true;
                enemy.enemyState = EnemyStates.isRightJumping;
            }
        }
        if (CompareTag("LeftLeg") && enemy.rightLegOFF)
        {
            if (--LeftLegH <= 0) enemy.enemyState = EnemyStates.isCrawling;
        }
        if (CompareTag("RightLeg") && enemy.leftLegOFF)
        {
            if (--RightLegH <= 0) enemy.enemyState = EnemyStates.isCrawling;
        }
        if (CompareTag("Head") && enemy.enemyState == EnemyStates.isRunning)
        {
            if (--HeahH <= 0) enemy.enemyState = EnemyStates.isHeadless;
        }
    }
}
