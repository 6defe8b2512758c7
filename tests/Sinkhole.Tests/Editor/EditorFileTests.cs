using Sinkhole.Editor;
using Sinkhole.Game;
using Sinkhole.Platform.Content;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Scenes;
using Sinkhole.Tests.Platform.UI;

namespace Sinkhole.Tests.Editor;

/// <summary>The files the editor is opened on: what it warns about, what it refuses, and what it asks before replacing.</summary>
public sealed class EditorFileTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sinkhole-editor-file-" + Guid.NewGuid().ToString("N"));

    public EditorFileTests()
    {
        ProcessState.Reset();
        TextResources.Root = Path.Combine(AppContext.BaseDirectory, "Resources");
        Directory.CreateDirectory(_dir);
    }

    public void Dispose()
    {
        ProcessState.Reset();
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string File(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    private static EditorController OpenScene(string path)
    {
        Assert.True(EditorSession.TryOpen(path, out string problem), problem);
        Support.AdsOff.Install();
        GameHost.InstallHeadlessSystems(new TestPointer());
        GameScenes.Register();
        SceneManager.LoadSceneNow(SceneNames.Editor);
        GameLoop.Current.RunFrame(1f / 60f);
        return Objects.FindFirst<EditorController>()!;
    }

    [Theory]
    [InlineData("B,0.16@0.16@0.16,0@0.08@0.3,0,0;", "Editing on.txt")]
    [InlineData("B,0.16@0.16@0.16,0@0.08@0.3,0,0;B,0.16@0.16@0.16,0@0.08@3,0,0;", "Warning: 1 block stands off the platform and will fall off it: move them on")]
    [InlineData("B,0.16@0.16@0.16,3@0.08@0.3,0,0;B,0.16@0.16@0.16,0@0.08@-1.6,0,1;", "Warning: 2 blocks stand off the platform and will fall off it: move them on")]
    public void Blocks_a_file_puts_beyond_the_platform_are_warned_about(string text, string message)
    {
        EditorController editor = OpenScene(File("on.txt", text));
        Assert.Equal(message, editor.Message);
    }
}
