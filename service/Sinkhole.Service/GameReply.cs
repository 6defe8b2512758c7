using System.Security.Cryptography;

namespace Sinkhole.Service;

/// <summary>One reply the game reads, ready to send: its bytes and the entity tag made from them.</summary>
public sealed class GameReply
{
    public const string JsonType = "application/json; charset=utf-8";

    public GameReply(byte[] body)
    {
        Body = body;
        ETag = "\"" + Convert.ToHexStringLower(SHA256.HashData(body))[..32] + "\"";
    }

    public byte[] Body { get; }

    /// <summary>Quoted, as the header carries it.</summary>
    public string ETag { get; }
}
