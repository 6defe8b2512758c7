/*
 * Polls two web requests from OnUpdate, one for the list of stages and one for the text of a
 * chosen stage, and swaps the card between rows and a status message as they come in. Build makes
 * the card hidden, with a title button that opens it. A list reply goes through Listed to Show,
 * which draws the rows; a row's Play goes through Fetch to Arrived, which checks the text and
 * loads the game scene. A request field that is not null means a reply is still awaited, so each
 * is emptied before its reply is handled.
 */
using Sinkhole.App;
using System.Numerics;
using Sinkhole.Editor;
using Sinkhole.Game;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Diagnostics;
using Sinkhole.Platform.Outside;
using Sinkhole.Platform.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// "Community" on the title: the stages other players shared and the studio approved, newest or most played first,
/// each with its proof's time, its plays and how many of them cleared it, and a Play button that plays it as a run
/// of one stage (no progress is touched). Without a service, or when it cannot be reached, the list says so and the
/// rest of the title works as ever.
/// </summary>
public sealed class CommunityList : Behaviour
{
    /// <summary>Rows shown at once.</summary>
    public const int ListedStages = 6;

    public Text? status;
    public Transform? card;
    public LabelButton? newestButton;
    public LabelButton? mostPlayedButton;

    /// <summary>
    /// Not null from Open until OnUpdate takes the reply or Close drops it; Show draws no rows in
    /// that time.
    /// </summary>
    private WebRequest? _list;
    private WebRequest? _text;
    /// <summary>
    /// The stage that _text was asked for, kept so that Arrived has its id and name when the reply
    /// comes.
    /// </summary>
    private CommunityStage? _starting;
    /// <summary>
    /// The last list that could be read, in the service's order; Show sorts a view of it and leaves
    /// the list as it is.
    /// </summary>
    private List<CommunityStage> _stages = [];
    private bool _mostPlayed;

    /// <summary>
    /// The title button gets a canvas of its own, apart from the card, so it can be pressed while
    /// the card is inactive.
    /// </summary>
    public static void Build()
    {
        (SceneObject list, Transform card) = TitleMenuCard.Build("Community", "Community");
        Text status = Widgets.Label(card, "Status", "", new Vector2(0f, 0f), new Vector2(420f, 160f), 22f, EditorLook.Muted);
        CommunityList screen = list.AddComponent<CommunityList>(c =>
        {
            c.status = status;
            c.card = card;
        });
        // The sort buttons are made after the component because their click handlers call it.
        screen.newestButton = Widgets.Button(card, "CommunityNewestBtn", new Vector2(-104f, 250f), new Vector2(196f, 48f), EditorLook.ToolStyle with { FontSize = 20f }, "Newest");
        screen.newestButton.Button.OnClick.AddListener(() => screen.Sort(mostPlayed: false));
        screen.mostPlayedButton = Widgets.Button(card, "CommunityMostPlayedBtn", new Vector2(104f, 250f), new Vector2(196f, 48f), EditorLook.ToolStyle with { FontSize = 20f }, "Most played");
        screen.mostPlayedButton.Button.OnClick.AddListener(() => screen.Sort(mostPlayed: true));
        Widgets.Button(card, "CommunityBackBtn", new Vector2(0f, -306f), new Vector2(300f, 64f), EditorLook.BigStyle, "Back")
            .Button.OnClick.AddListener(screen.Close);
        list.SetActive(false);

        var canvasObject = new SceneObject("CommunityCanvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = 15);
        Widgets.Button(canvasObject.Transform, "CommunityBtn", new Vector2(0f, 390f), new Vector2(260f, 56f), EditorLook.ToolStyle with { FontSize = 24f }, "Community")
            .Button.OnClick.AddListener(() =>
            {
                // Held is static and would outlast this screen, so each way out of the list, Close
                // or a started stage, sets it back to false.
                SceneTransmission.Held = true;
                list.SetActive(true);
                screen.Open();
            });
    }

    /// <summary>Asks the service for the list (again, each time the screen opens).</summary>
    public void Open()
    {
        Clear();
        // A request left from an earlier opening is dropped as well as cancelled, so OnUpdate
        // cannot take its reply for the new one, even when the method returns early for want of a
        // service.
        _list?.Cancel();
        _list = null;
        if (!CommunityStages.HasService)
        {
            Say("Community stages need the studio's service, and this game has none set up.");
            EventStream.Emit(EventNames.CommunityList, ("problem", "no service"));
            return;
        }
        Say("Fetching the community's stages…");
        _list = CommunityStages.RequestList();
    }

    /// <summary>
    /// Emptying both fields is what stops a late reply from reopening or starting anything:
    /// OnUpdate looks only at requests still held here. _starting may keep its stage, since without
    /// _text it is ignored.
    /// </summary>
    public void Close()
    {
        _list?.Cancel();
        _text?.Cancel();
        _list = _text = null;
        SceneObject.SetActive(false);
        SceneTransmission.Held = false;
    }

    /// <summary>
    /// Reorders the stages already held; the service is not asked again.
    /// </summary>
    public void Sort(bool mostPlayed)
    {
        _mostPlayed = mostPlayed;
        Show();
    }

    protected override void OnUpdate()
    {
        if (_list is { IsDone: true } list)
        {
            // Emptied first because Listed ends in Show, which would return without drawing a row
            // while _list is still set.
            _list = null;
            Listed(list);
        }
        if (_text is { IsDone: true } text && _starting is CommunityStage stage)
        {
            // Emptied before the reply is handled, so that after a failure Fetch accepts another
            // Play.
            _text = null;
            _starting = null;
            Arrived(stage, text);
        }
    }

    private void Listed(WebRequest reply)
    {
        if (reply.Outcome != WebRequestOutcome.Done)
        {
            Say("The community's stages cannot be reached now. Your own stages and the game play on as ever.");
            EventStream.Emit(EventNames.CommunityList, ("problem", "unreachable"));
            return;
        }
        // ReadList gives null and a reason when the text is not a valid list. An empty list is a
        // valid answer: it passes here, and Show then says there are no stages yet.
        if (CommunityStage.ReadList(reply.Text, out string problem) is not List<CommunityStage> stages)
        {
            Log.Warning($"community: the service's list was refused: {problem}");
            Say("The service's answer could not be read. Try again later.");
            EventStream.Emit(EventNames.CommunityList, ("problem", "unreadable"));
            return;
        }
        _stages = stages;
        EventStream.Emit(EventNames.CommunityList, ("stages", stages.Count));
        Show();
    }

    private void Show()
    {
        if (newestButton is not null && mostPlayedButton is not null)
        {
            newestButton.Face.Color = _mostPlayed ? EditorLook.Tool : EditorLook.Chosen;
            mostPlayedButton.Face.Color = _mostPlayed ? EditorLook.Chosen : EditorLook.Tool;
        }
        Clear();
        // A sort chosen during the fetch only changes the buttons' colours and the remembered
        // order; the fetching message stays, and Listed calls Show again with that order.
        if (_list is not null)
            return;
        if (_stages.Count == 0)
        {
            Say("No community stages yet. Make one and Share it from the editor!");
            return;
        }
        // The status label lies across the middle of the card, where the rows go, so it is emptied
        // before they are drawn.
        Say("");
        // The highest id counts as newest and also settles equal plays. Ids 1, 2 and 3 with 5, 9
        // and 5 plays list as 2, 3, 1 by plays and as 3, 2, 1 by age.
        IEnumerable<CommunityStage> order = _mostPlayed ? _stages.OrderByDescending(s => s.Plays).ThenByDescending(s => s.Id) : _stages.OrderByDescending(s => s.Id);
        int i = 0;
        foreach (CommunityStage stage in order.Take(ListedStages))
        {
            // Rows are 72 high and 82 apart, which leaves 10 between them. The sixth is centred at
            // 176 - 5 * 82 = -234 and ends at -270, just above the Back button's top edge at -274,
            // so a seventh would run into it.
            float y = 176f - i * 82f;
            Transform row = Widgets.Rounded(card!, $"Row{i}", new Vector2(0f, y), new Vector2(440f, 72f), EditorLook.Tool, 16f).Transform;
            Text name = Widgets.Label(row, "Name", stage.Name, new Vector2(-60f, 14f), new Vector2(300f, 28f), 22f, EditorLook.Ink, bold: true);
            name.WrapWords = false;
            Text note = Widgets.Label(row, "Summary", stage.Summary(), new Vector2(-60f, -14f), new Vector2(300f, 24f), 15f, EditorLook.Muted);
            note.WrapWords = false;
            Widgets.Button(row, $"PlayCommunity{i + 1}", new Vector2(164f, 0f), new Vector2(92f, 48f), EditorLook.PrimaryStyle with { FontSize = 22f }, "Play")
                .Button.OnClick.AddListener(() => Fetch(stage));
            i++;
        }
    }

    /// <summary>
    /// One stage is fetched at a time: a Play pressed while a text is awaited does nothing. The
    /// rows go at once to make room for the message, and after a failure they return with a sort
    /// button or the next opening.
    /// </summary>
    private void Fetch(CommunityStage stage)
    {
        if (_text is not null)
            return;
        Clear();
        Say($"Fetching \"{stage.Name}\"…");
        _starting = stage;
        _text = CommunityStages.RequestText(stage.Id);
    }

    private void Arrived(CommunityStage stage, WebRequest reply)
    {
        if (reply.Outcome != WebRequestOutcome.Done)
        {
            Say("That stage cannot be fetched now. Try again later.");
            return;
        }
        // The text comes from outside the game, so it is checked before it is handed on; Problem
        // gives null when it finds nothing wrong.
        if (StageCheck.Problem(reply.Text) is string why)
        {
            Log.Warning($"community: stage {stage.Id} was refused: {why}");
            Say("That stage could not be read, so it is not played.");
            return;
        }
        // The stage is handed over before the load, so it is in place by the time the game scene
        // is built.
        CommunityPlay.Start(reply.Text, stage.Id, stage.Name);
        SceneTransmission.Held = false;
        SceneManager.LoadScene(SceneNames.Game);
    }

    private void Say(string text)
    {
        if (status is not null)
            status.Content = text;
    }

    /// <summary>
    /// Removes the rows and leaves the title, status and buttons. Rows are known only by their
    /// name's start, so another child of the card named "Row…" would go too. The children are
    /// copied to a list first, since destroying one may change the collection being walked.
    /// </summary>
    private void Clear()
    {
        foreach (Transform child in card!.Children.ToList())
        {
            if (child.SceneObject.Name.StartsWith("Row", StringComparison.Ordinal))
                Objects.Destroy(child.SceneObject);
        }
    }
}
