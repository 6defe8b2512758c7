using Sinkhole.Platform.Outside;

namespace Sinkhole.Tests.Support;

/// <summary>Keeps every address the game asked to open; opens nothing. Refuses what the desktop opener would.</summary>
internal sealed class FakeUrlOpener(params string[] schemes) : IUrlOpener
{
    private readonly List<string> _opened = [];
    private readonly List<string> _asked = [];

    public IReadOnlyList<string> Opened
    {
        get
        {
            lock (_opened)
                return [.. _opened];
        }
    }

    /// <summary>Every call, refused or not.</summary>
    public IReadOnlyList<string> Asked
    {
        get
        {
            lock (_opened)
                return [.. _asked];
        }
    }

    public bool Open(string url)
    {
        lock (_opened)
        {
            _asked.Add(url);
            if (!UrlCheck.IsOpenable(url, schemes.Length > 0 ? schemes : ["market", "https"], out _))
                return false;
            _opened.Add(url);
        }
        return true;
    }
}
