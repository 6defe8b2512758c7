using Sinkhole.Platform.Devices;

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
    }
}
