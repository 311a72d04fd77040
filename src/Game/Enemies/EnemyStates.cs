namespace Railshot.Game.Enemies;

/// <summary>How an enemy moves. The numbers are stored in scenes and compared by other components.</summary>
public enum EnemyStates
{
    isRunning = 0,
    isRightJumping = 1,
    isLeftJumping = 2,
    isCrawling = 3,
    isHeadless = 4,
    isIdle = 5,
    isBoss = 6,
}
