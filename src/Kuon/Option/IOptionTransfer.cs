namespace Kuon.Option;

/// <summary>The transfer flow the settings page starts: its pending-transfer panel and the answer to its start question.</summary>
public interface IOptionTransfer
{
    void ShowTransferInfo();

    /// <summary>The answer to the start question: 0 starts, anything else is ignored by the flow.</summary>
    void TransferStart(int button);
}
