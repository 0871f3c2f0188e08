using Kuon.Engine.Core;

namespace Kuon.Launch;

/// <summary>One input of the user-making screen: loads its value when it starts, writes it back on decide.</summary>
public abstract class InputSave : Component
{
    /// <summary>True when the value is valid and has been written into the saved data in memory; false (nothing written) when not.</summary>
    public virtual bool Save() => true;

    /// <summary>Whether <see cref="Save"/> would accept the value, without writing anything.</summary>
    public virtual bool CanSave() => true;
}
