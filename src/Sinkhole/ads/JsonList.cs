namespace Sinkhole.Ads;

/// <summary>The record the JSON reader fills: the cached catalogue (a bare array) wrapped as its one member.</summary>
public sealed class JsonList
{
    public List<AdsDetail> AdsList = [];
}
