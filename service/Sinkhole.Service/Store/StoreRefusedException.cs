namespace Sinkhole.Service.Store;

/// <summary>
/// A change the store will not make, with a message fit for the operator's form ("adspriority must be 0 to 10").
/// Nothing was written.
/// </summary>
public class StoreRefusedException(string message) : Exception(message);
