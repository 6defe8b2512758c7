using System.Text.Json;
using Sinkhole.Service.Store;

namespace Sinkhole.Service;

/// <summary>
/// The bytes of the two JSON replies as the game reads them: the ads configuration is an array holding one object
/// with the three integers, the catalogue an array of objects with four texts, members in the order the game's
/// records list them, no spaces.
/// </summary>
public static class GameReplyWriter
{
    public static byte[] AdsConfiguration(Priorities p)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            json.WriteStartObject();
            json.WriteNumber("ratepriority", p.Rate);
            json.WriteNumber("adspriority", p.Ads);
            json.WriteNumber("zorvadspriority", p.Zorv);
            json.WriteEndObject();
            json.WriteEndArray();
        }
        return buffer.ToArray();
    }

    public static byte[] Catalogue(IReadOnlyList<HouseAd> records)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartArray();
            foreach (HouseAd r in records)
            {
                json.WriteStartObject();
                json.WriteString("gametitle", r.Title);
                json.WriteString("androidid", r.PackageName);
                json.WriteString("iosid", r.IosId);
                json.WriteString("videoname", r.VideoName);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return buffer.ToArray();
    }
}
