namespace Kuon.Engine.Animation;

/// <summary>A component next to an animator that is told of the events of the clips it plays.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(string function);
}
