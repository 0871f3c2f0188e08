using Kuon.Engine.Core;

namespace Kuon.Frame.Skins;

/// <summary>An interface element that takes its look from the current skin.</summary>
public abstract class SkinComponent : Component
{
    public abstract void Refresh();
}
