using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>Marks the rectangle that is the character frame's layout for a 21:9 screen.</summary>
public sealed class CharacterLayoutSource : Component
{
}
