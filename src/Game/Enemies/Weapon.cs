/*
 * Reacts to trigger contacts by the tag of the touched collider. Balls are turned into loose
 * physics bodies, while leg and head hits change the state of the one enemy cached in Start.
 */
namespace Railshot.Game.Enemies;

/// <summary>A melee part that sweeps through enemies: knocks off balls, legs and heads of the enemy it found first.</summary>
public sealed class Weapon : Behaviour
{
    public Transform? ballsParent;
    public Enemy? enemy;

    protected override void Start() => enemy = FindObjectOfType<Enemy>();

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Balls"))
        {
            other.transform.SetParent(ballsParent, true);
            var body = other.GetComponent<Rigidbody>();
            if (body != null)
            {
                body.isKinematic = false;
                body.useGravity = true;
            }
            other.isTrigger = false;
            Destroy(other, 3f);
        }
        // Balls are handled above this check, so they come loose even when no enemy was found.
        if (enemy == null) return;
        bool crawling = enemy.enemyState == EnemyStates.isCrawling;
        if (other.CompareTag("RightLeg") && !enemy.leftLegOFF && !crawling)
        {
            Destroy(other, 0.1f);
            enemy.rightLegOFF = true;
            enemy.enemyState = EnemyStates.isLeftJumping;
        }
        if (other.CompareTag("LeftLeg") && !enemy.rightLegOFF && !crawling)
        {
            Destroy(other, 0.1f);
            enemy.leftLegOFF = true;
            enemy.enemyState = EnemyStates.isRightJumping;
        }
        // Second leg lost: after a right-leg hit set rightLegOFF, a left-leg hit is refused by the
        // block above and lands here, turning isLeftJumping into isCrawling.
        if (other.CompareTag("LeftLeg") && enemy.rightLegOFF) enemy.enemyState = EnemyStates.isCrawling;
        if (other.CompareTag("RightLeg") && enemy.leftLegOFF) enemy.enemyState = EnemyStates.isCrawling;
        // Only a running enemy can become headless; one that hops or crawls keeps its state.
        if (other.CompareTag("Head") && enemy.enemyState == EnemyStates.isRunning)
        {
            Destroy(other, 0.1f);
            enemy.enemyState = EnemyStates.isHeadless;
        }
    }
}
