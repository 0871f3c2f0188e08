using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Frame.Util;

/// <summary>Copies a template text into its own object's text when it starts.</summary>
public sealed class TextReplacer : Component
{
    public Text? templateText;

    protected internal override void Start()
    {
        var own = GetComponent<Text>();
        if (own != null && templateText != null) own.Value = templateText.Value;
    }
}
