namespace Kuon.Engine.UI;

/// <summary>A component that multiplies the alpha of everything drawn under its object.</summary>
public interface IAlphaGroup
{
    float GroupAlpha { get; }
    /// <summary>Starts a fresh alpha instead of multiplying the groups above.</summary>
    bool IgnoreParentGroups => false;
}
