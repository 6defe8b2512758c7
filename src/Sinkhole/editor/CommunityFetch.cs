using System.Globalization;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.Outside;

namespace Sinkhole.Editor;

/// <summary>
/// <c>--play-community ID</c>: fetches the approved stage from the service, checks it as any stage file is checked,
/// and plays it as a run of one stage. A stage the service does not list, a reply that is not a stage, or no
/// service at all ends the game with exit code 2 and the reason.
/// </summary>
public sealed class CommunityFetch : Behaviour
{
    /// <summary>The stage to fetch, set from the command line.</summary>
    public static long? Wanted { get; set; }

    private WebRequest? _text;

    static CommunityFetch() => ProcessState.Register(static () => Wanted = null);

    protected override void OnStart()
    {
        if (Wanted is not long id)
            return;
        if (!CommunityStages.HasService)
        {
            Refuse("there is no service to fetch it from: give --service-url URL");
            return;
        }
        _text = CommunityStages.RequestText(id);
    }

    protected override void OnUpdate()
    {
        if (_text is not { IsDone: true } reply || Wanted is not long id)
            return;
        _text = null;
        if (reply.Outcome != WebRequestOutcome.Done)
        {
            Refuse(reply.StatusCode == 404
                ? $"the service lists no approved stage {id.ToString(CultureInfo.InvariantCulture)}"
                : $"the service cannot be reached ({reply.Error})");
            return;
        }
        if (StageCheck.Problem(reply.Text) is string why)
        {
            Refuse("the service's stage is not a stage the game reads: " + why);
            return;
        }
        CommunityPlay.Start(reply.Text, id, "community stage " + id.ToString(CultureInfo.InvariantCulture));
        SceneManager.LoadScene(SceneNames.Game);
    }

    private static void Refuse(string why)
    {
        Console.Error.WriteLine("sinkhole: --play-community: " + why);
        HostExit.Request(2, "community: " + why);
    }
}
