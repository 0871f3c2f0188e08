/*
 * Names a parameter and the test on it; If and IfNot ignore Threshold.
 */
namespace Kuon.Engine.Animation;

public sealed record AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0);
