using Kuon.Engine.Core;

namespace Kuon.Home;

/// <summary>Tells the parts below it which tilt or shake reaction of the character is running.</summary>
public sealed class CharacterStateProvider : Component
{
    public enum GyroStateEnum { None = 0, Tilt_Left = 1, Tilt_Right = 2, Inverted = 3, Shake = 4 }

    public GyroStateEnum gyroState;
}
