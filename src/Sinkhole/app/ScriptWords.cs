using Sinkhole.Platform.Devices;
using Sinkhole.Platform.Rendering;
using Sinkhole.Platform.UI;

namespace Sinkhole.App;

/// <summary>
/// The command words a <c>--script</c> file may use besides the pointer lines. Registered before the script is
/// read, so a misspelt word is reported as a bad line. Each feature adds its words here.
/// </summary>
public static class ScriptWords
{
    public static void Register()
    {
        // Features register theirs here with ScriptCommands.Register("word", command => ...).
        ScriptedKeys.Register();
        AdScriptWords.Register();
        // "screenshot FILE": the window's picture at the end of that frame (none headless), for pictures of a
        // moment of play such as the flight between two stages.
        ScriptCommands.Register("screenshot", static command =>
        {
            if (command.Words.Length >= 2)
                Screenshot.Request(command.Words[1]);
            else
                Platform.Diagnostics.Log.Warning($"script {command}: screenshot needs a file name.");
        });
        ScriptedClick.Register();
    }
}
