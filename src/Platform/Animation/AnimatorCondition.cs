/*
 * Carries one transition test, with its parameter as an index, not a name.
 */
namespace Railshot.Platform.Animation;

public readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, float Threshold);
