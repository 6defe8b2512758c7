namespace Sinkhole.Platform.UI;

/// <summary>The parts of a button made by <see cref="Widgets.Button"/>. Hide it with its object, disable it with
/// <see cref="Button.Interactable"/> (the face fades).</summary>
public sealed record LabelButton(Button Button, Image Face, Text? Label, Image? Icon)
{
    public Core.SceneObject SceneObject => Button.SceneObject;
}
