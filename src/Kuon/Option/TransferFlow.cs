using Kuon.Transfer;

namespace Kuon.Option;

/// <summary>The settings page's way into the old device's transfer flow.</summary>
public sealed class TransferFlow(TransferConfig config) : IOptionTransfer
{
    public TransferConfig Config => config;

    public void ShowTransferInfo() => config.ShowTransferInfo();

    public void TransferStart(int button) => config.TransferStart(button);
}
