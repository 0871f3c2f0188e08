
namespace Kuon.Frame.Scenes;

/// <summary>A screen's music handle.</summary>
public interface ISceneMusic
{
    int Tag { get; set; }
    void Play();
}
