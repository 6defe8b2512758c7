/*
 * Builds the editor's widgets and wires them both ways to an EditorController: clicks call its
 * methods, and the labels and buttons it has to change later are stored in its fields. Build makes
 * the top card, the palette and the tool row on one canvas, then leaves the name prompt to
 * BuildNamePrompt, which puts it on a second canvas above the first. The controller must therefore
 * exist beforehand, and its label, button and prompt fields are filled only once Build has
 * returned. No state is kept here.
 */
using System.Numerics;
using Sinkhole.Editor;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.UI;

namespace Sinkhole.Scenes;

/// <summary>
/// The editor's interface, from the interface's shared widgets: a card at the top with the stage's counts and the
/// last message, the palette (the four shapes drawn in the role's colour, the two roles) and the tool row at the
/// bottom, and a modal prompt for the name of a new stage.
/// </summary>
public static class EditorPanelBuilder
{
    /// <summary>
    /// The name prompt is placed relative to this, at 25, so raising it moves both canvases and
    /// keeps the prompt on top.
    /// </summary>
    public const int SortOrder = 20;

    public static void Build(EditorController controller)
    {
        var canvasObject = new SceneObject("EditorCanvas");
        canvasObject.AddComponent<RectTransform>();
        canvasObject.AddComponent<Canvas>(c => c.SortOrder = SortOrder);
        Transform canvas = canvasObject.Transform;

        // Hung from the top edge of the screen: centred 62 below it and 108 high, the card spans
        // from 8 to 116 below the edge.
        Transform top = Widgets.Element(canvas, "TopBar", new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(516f, 108f)).Transform;
        Widgets.Panel(top, "Card", Vector2.Zero, new Vector2(516f, 108f), EditorLook.Card, 22f);
        Widgets.Label(top, "Title", "Make a stage", new Vector2(0f, 30f), new Vector2(480f, 36f), 28f, EditorLook.Ink, bold: true);
        Widgets.Button(top, "ShareBtn", new Vector2(196f, 30f), new Vector2(96f, 40f), EditorLook.PrimaryStyle with { FontSize = 20f }, "Share")
            .Button.OnClick.AddListener(controller.ShareBtn);
        controller.counts = Widgets.Label(top, "Counts", "", new Vector2(0f, -4f), new Vector2(496f, 28f), 17f, EditorLook.Ink);
        // The line is only 28 high, so a long text must stay on one line instead of wrapping into
        // the message below.
        controller.counts.WrapWords = false;
        controller.message = Widgets.Label(top, "Message", "", new Vector2(0f, -32f), new Vector2(496f, 26f), 16f, EditorLook.Muted);
        controller.message.WrapWords = false;

        // The palette and the tool row both hang from the bottom edge. The palette spans 112 to
        // 188 above it and the tools 24 to 100, which leaves 12 between them; a change to either
        // height or offset has to keep that gap.
        Transform palette = Widgets.Element(canvas, "Palette", new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(516f, 76f)).Transform;
        Widgets.Panel(palette, "Card", Vector2.Zero, new Vector2(516f, 76f), EditorLook.Card, 20f);
        // The shape buttons are 58 wide and 66 apart, so 8 lies between neighbours. The letter is
        // the key the controller knows the shape by.
        Shape(controller, palette, 'B', -216f);
        Shape(controller, palette, 'S', -150f);
        Shape(controller, palette, 'C', -84f);
        Shape(controller, palette, 'P', -18f);
        // Both role buttons are kept by the controller and call the same method, with true for
        // target and false for forbidden.
        controller.targetButton = Widgets.Button(palette, "RoleTarget", new Vector2(92f, 0f), new Vector2(104f, 56f), EditorLook.ToolStyle, "Target");
        controller.targetButton.Button.OnClick.AddListener(() => controller.ChooseRole(true));
        controller.forbiddenButton = Widgets.Button(palette, "RoleForbidden", new Vector2(204f, 0f), new Vector2(112f, 56f), EditorLook.ToolStyle, "Forbidden");
        controller.forbiddenButton.Button.OnClick.AddListener(() => controller.ChooseRole(false));

        Transform tools = Widgets.Element(canvas, "Tools", new Vector2(0.5f, 0f), new Vector2(0f, 62f), new Vector2(516f, 76f)).Transform;
        Widgets.Panel(tools, "Card", Vector2.Zero, new Vector2(516f, 76f), EditorLook.Card, 20f);
        (string Name, string Label, ButtonStyle Style, Action Click)[] row =
        [
            ("UndoBtn", "Undo", EditorLook.ToolStyle, controller.UndoBtn),
            ("RedoBtn", "Redo", EditorLook.ToolStyle, controller.RedoBtn),
            ("DeleteBtn", "Delete", EditorLook.ToolStyle, controller.DeleteBtn),
            ("SaveBtn", "Save", EditorLook.PrimaryStyle, controller.SaveBtn),
            ("TestPlayBtn", "Play", EditorLook.PrimaryStyle, controller.TestPlayBtn),
            ("VerifyBtn", "Prove", EditorLook.PrimaryStyle, controller.VerifyBtn),
            ("EditorExitBtn", "Exit", EditorLook.LeaveStyle, controller.EditorExitBtn),
        ];
        const float width = 66f, gap = 5f;
        // Centres the row whatever its length. Seven buttons take 7 * 66 + 6 * 5 = 492, so the
        // first centre is -246 + 33 = -213 and the last is 213, inside the card's 516. An eighth
        // button would need 563 and overflow the card unless the width shrinks.
        float x = -(row.Length * width + (row.Length - 1) * gap) / 2f + width / 2f;
        foreach ((string name, string label, ButtonStyle style, Action click) in row)
        {
            Widgets.Button(tools, name, new Vector2(x, 0f), new Vector2(width, 54f), style, label).Button.OnClick.AddListener(click);
            x += width + gap;
        }

        BuildNamePrompt(controller);
    }

    /// <summary>
    /// The same letter picks the icon, keys the button in the controller's shapeButtons and is
    /// passed on by the click, so the three cannot disagree. Each call has its own shape parameter,
    /// so each handler keeps its own letter.
    /// </summary>
    private static void Shape(EditorController controller, Transform parent, char shape, float x)
    {
        LabelButton b = Widgets.Button(parent, "Shape" + shape, new Vector2(x, 0f), new Vector2(58f, 58f), EditorLook.ToolStyle, null, ShapeIcons.For(shape));
        controller.shapeButtons[shape] = b;
        b.Button.OnClick.AddListener(() => controller.ChooseShape(shape));
    }

    /// <summary>
    /// The prompt is built once with the rest and kept hidden; the controller gets the object
    /// itself, to show and hide it.
    /// </summary>
    private static void BuildNamePrompt(EditorController controller)
    {
        var prompt = new SceneObject("NamePrompt");
        prompt.AddComponent<RectTransform>();
        prompt.AddComponent<Canvas>(c =>
        {
            // Five above the panels, so the backdrop and card cover them, and modal as well while
            // the prompt is open.
            c.SortOrder = SortOrder + 5;
            c.Modal = true;
        });
        Widgets.Backdrop(prompt.Transform, "Backdrop", new Color(0.05f, 0.06f, 0.12f, 0.6f));
        Transform card = Widgets.Panel(prompt.Transform, "Card", Vector2.Zero, new Vector2(440f, 300f), EditorLook.Card, 30f).Transform;
        Widgets.Label(card, "Title", "Name your stage", new Vector2(0f, 100f), new Vector2(400f, 50f), 34f, EditorLook.Ink, bold: true);
        Widgets.Label(card, "Hint", "Letters, digits, spaces, - and _", new Vector2(0f, 60f), new Vector2(400f, 28f), 18f, EditorLook.Muted);
        Widgets.Rounded(card, "Field", new Vector2(0f, 4f), new Vector2(380f, 60f), EditorLook.Tool, 14f);
        // This is a plain label over a drawn box, not an input control: it shows only what is
        // written to its content, starting with a bare cursor bar. A name must stay on one line to
        // fit the box.
        controller.nameField = Widgets.Label(card, "FieldText", "|", new Vector2(0f, 4f), new Vector2(360f, 60f), 26f, EditorLook.Ink);
        controller.nameField.WrapWords = false;
        Widgets.Button(card, "NameSaveBtn", new Vector2(90f, -90f), new Vector2(170f, 64f), EditorLook.BigStyle, "Save").Button.OnClick.AddListener(controller.NameSaveBtn);
        Widgets.Button(card, "NameCancelBtn", new Vector2(-90f, -90f), new Vector2(170f, 64f), EditorLook.ToolStyle with { FontSize = 24f }, "Cancel").Button.OnClick.AddListener(controller.NameCancelBtn);
        controller.namePrompt = prompt;
        // Hidden only after the controller has its reference, and at the end of the build, so the
        // prompt does not cover the editor from the start.
        prompt.SetActive(false);
    }
}
