/*
 * If and IfNot compare the parameter's float with zero, the others with the threshold.
 */
namespace Kuon.Engine.Animation;

public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }
