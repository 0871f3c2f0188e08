using Kuon.Engine.Core;

namespace Kuon.Frame.Motion;

/// <summary>Kept for the home scene's layout; it has no behaviour of its own.</summary>
public sealed class MicrophoneManager : Component
{
}
