using System.Xml.Linq;
using Microsoft.AspNetCore.DataProtection.Repositories;
using Sinkhole.Service.Store;

namespace Sinkhole.Service.OperatorConsole;

/// <summary>
/// Keeps the keys that sign the console's cookies in the store, so a session signed in at one instance is good at
/// every instance on the same database, and outlives a restart. The key ring asks for them rarely (at start and
/// when a key is about to expire), on its own, synchronously.
/// </summary>
public sealed class StoreKeyRing(IServiceStore store) : IXmlRepository
{
    public IReadOnlyCollection<XElement> GetAllElements() =>
        store.ConsoleKeys().GetAwaiter().GetResult().Select(xml => XElement.Parse(xml)).ToList();

    public void StoreElement(XElement element, string friendlyName) =>
        store.AddConsoleKey(friendlyName, element.ToString(SaveOptions.DisableFormatting)).GetAwaiter().GetResult();
}
