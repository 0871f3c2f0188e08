using Kuon.Engine.UI;
using Kuon.Engine.Core;

namespace Kuon.Launch;

/// <summary>The line that says an input was refused; hidden until then.</summary>
public sealed class UserInputWarning : Component
{
    public Text? warningText;

    protected internal override void Awake() { if (warningText != null) warningText.Enabled = false; }

    public void Warning() { if (warningText != null) warningText.Enabled = true; }
}
