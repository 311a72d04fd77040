/*
 * One test of a transition, where Parameter indexes the controller's parameter array.
 */
namespace Railshot.Platform.Animation;

internal readonly record struct AnimatorCondition(int Parameter, ConditionMode Mode, float Threshold);
