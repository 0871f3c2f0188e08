namespace Kuon.TransferServer;

/// <summary>The store has no room left; the write was rolled back.</summary>
public sealed class StoreFullException(string message, Exception? inner = null) : Exception(message, inner);
