/*
 * Supplies the store tests with video bytes derived from a name, so equal names give equal content
 * and different names different content, with an upload and an advert to go with them.
 */
using Sinkhole.Service.Store;

namespace Sinkhole.Service.Tests.Store;

/// <summary>Small made-up videos: the store does not look inside them.</summary>
internal static class TestVideos
{
    public static byte[] Bytes(string name) => System.Text.Encoding.UTF8.GetBytes("not really a clip: " + name);

    public static async Task<VideoRecord> Add(IServiceStore store, string name, byte[]? bytes = null)
    {
        using var stream = new MemoryStream(bytes ?? Bytes(name));
        return await store.AddVideo(name, stream, "test");
    }

    public static HouseAd Ad(string title, string package, string video) => new(0, title, package, "", video);
}
