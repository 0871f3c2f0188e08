using Kuon.Engine.Core;

namespace Kuon.Frame.Inputs;

/// <summary>Marks its object as one that takes touches beyond the first finger.</summary>
public sealed class DuplicateInput : Component
{
    protected internal override void OnEnable() => InputSystem.AddDuplicateObj(GameObject);

    protected internal override void OnDisable()
    {
        if (InputSystem.Instance != null) InputSystem.RemoveDuplicateObj(GameObject);
    }
}
