namespace Sinkhole.Service.Store;

/// <summary>The store could not be opened (database unreachable or refusing, data folder not writable, schema too new), with why.</summary>
public sealed class StoreUnavailableException(string message, Exception inner) : Exception(message, inner);
