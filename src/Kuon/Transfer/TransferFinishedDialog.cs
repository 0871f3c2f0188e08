using Kuon.Engine.Core;
using Kuon.Engine.UI;

namespace Kuon.Transfer;

/// <summary>A message panel of the transfer; shown only on request.</summary>
public sealed class TransferFinishedDialog : Component
{
    public Text? text;
    public GameObject? root;

    public void Show(string? message)
    {
        if (message != null && text != null) text.Value = message;
        root?.SetActive(true);
    }
}
