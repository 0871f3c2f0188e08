/*
 * Names the possible results of ITransferStore.CompleteAsync for a claim token.
 */
namespace Kuon.TransferServer;

public enum CompleteOutcome { Completed, Repeat, OtherToken, InvalidToken, NotFound }
