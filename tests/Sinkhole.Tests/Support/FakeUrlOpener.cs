using Sinkhole.Platform.Core;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Tests.Support;

/// <summary>Keeps every address the game asked to open; opens nothing. Refuses what the desktop opener would, and
/// answers as <see cref="Answer"/> says.</summary>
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

    /// <summary>What the desktop answers an accepted address with, from a thread of its own; null: no answer.</summary>
    public bool? Answer { get; set; } = true;

    /// <summary>When set, the answer for each address (over <see cref="Answer"/>): a desktop with a browser and no store app.</summary>
    public Func<string, bool?>? AnswerFor { get; set; }

    /// <summary>Answers the game has heard so far.</summary>
    public int Answered => Volatile.Read(ref _answered);

    private int _answered;

    public bool Open(string url, Action<bool> opened)
    {
        if (!Open(url))
            return false;
        if ((AnswerFor is { } answerFor ? answerFor(url) : Answer) is bool answer)
        {
            Task.Run(() => MainThreadQueue.Post(() =>
            {
                opened(answer);
                Interlocked.Increment(ref _answered);
            }));
        }
        return true;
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
