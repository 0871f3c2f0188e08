namespace Kuon.Frame.Dialogs;

/// <summary>A sound effect a control plays when pressed (the sound service's handles fill it).</summary>
public interface ISoundEffect
{
    void Play();
}
