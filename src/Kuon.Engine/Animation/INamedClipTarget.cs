namespace Kuon.Engine.Animation;

/// <summary>A component whose named values clips animate (a model's parameters and part opacities).</summary>
public interface INamedClipTarget
{
    bool TryReadNamed(ClipProperty property, string name, out float value);
    void WriteNamed(ClipProperty property, string name, float value);
}
