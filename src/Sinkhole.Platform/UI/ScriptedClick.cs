using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Hosting;

namespace Sinkhole.Platform.UI;

/// <summary>
/// The script line <c>SECONDS click NAME</c>: a tap at the centre of the visible button whose object is named
/// NAME, through the same hit test as the mouse (something drawn over the button takes the tap instead). A name
/// that is not a visible, usable button at that moment ends the run with <see cref="ExitCode"/>.
/// </summary>
public static class ScriptedClick
{
    public const string Word = "click";
    public const int ExitCode = 3;

    public static void Register() => ScriptCommands.Register(Word, Run);

    public static void Run(ScriptCommand command)
    {
        if (command.Words.Length != 2)
        {
            HostExit.Request(ExitCode, $"script {command}: 'click' takes one button name");
            return;
        }
        string name = command.Words[1];
        Button? button = Widgets.FindVisibleButton(name);
        if (button is null)
        {
            HostExit.Request(ExitCode, $"script {command}: no visible button named '{name}' to click");
            return;
        }
        if (ScriptedPointerSource.Running is not { } source)
        {
            HostExit.Request(ExitCode, $"script {command}: clicks need a scripted pointer");
            return;
        }
        source.Tap(Widgets.CentreInWindow(button));
    }
}
