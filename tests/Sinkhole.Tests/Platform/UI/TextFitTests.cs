/*
 * Checks that text limited to two lines is shrunk only when it has to be. A windowed run of four
 * frames builds one label per case in its start callback, and the measurements are read from the
 * kept Text objects after the host returns. Labels and cases share an index, so both lists must
 * stay in the same order.
 */
using System.Numerics;
using Sinkhole.Platform.Core;
using Sinkhole.Platform.Hosting;
using Sinkhole.Platform.UI;
using Sinkhole.Tests.Support;

namespace Sinkhole.Tests.Platform.UI;

/// <summary>
/// Labels limited to two lines in a real window (real font metrics): a label that fits keeps its size, one that
/// wraps onto two lines keeps it too, and one that would need more is drawn smaller until two lines hold it.
/// </summary>
public class TextFitTests
{
    private const float Size = 38f;
    private const float Width = 440f;

    [NeedsDisplayFact]
    public void TwoLineLabels_KeepTheirSizeWhenTheyFit_AndShrinkOnlyAsFarAsNeeded()
    {
        (string Content, bool Shrinks)[] cases =
        [
            ("Tile Tumble", false),
            ("Marble Drift and the Lighthouse", false),
            (new string('W', 12) + " " + new string('W', 12) + " " + new string('W', 12) + " " + new string('W', 10) + "...", true),
            ("Quite a long title for a small studio's game that goes on and", true),
        ];
        ProcessState.Reset();
        var labels = new List<Text>();
        int code = GameHost.RunWindowed(new HostOptions
        {
            Width = 540,
            Height = 960,
            Resizable = false,
            MaxFrames = 4,
            Started = () =>
            {
                var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
                for (int i = 0; i < cases.Length; i++)
                {
                    var obj = new SceneObject("label" + i, canvas.Transform);
                    obj.AddComponent<RectTransform>(r =>
                    {
                        r.AnchorMin = r.AnchorMax = new Vector2(0.5f, 1f);
                        r.Pivot = new Vector2(0.5f, 1f);
                        // Tops lie at -20, -220, -420 and -620; with boxes 84 high the labels do
                        // not overlap.
                        r.AnchoredPosition = new Vector2(0f, -20f - 200f * i);
                        r.SizeDelta = new Vector2(Width, 84f);
                    });
                    // The callback captures the loop variable itself, so it has to run before i
                    // advances; run after the loop, it would read past the end of cases.
                    labels.Add(obj.AddComponent<Text>(t =>
                    {
                        t.Content = cases[i].Content;
                        t.FontSize = Size;
                        t.Bold = true;
                        t.MaxLines = 2;
                    }));
                }
            },
        });
        Assert.Equal(0, code);
        for (int i = 0; i < cases.Length; i++)
        {
            Text label = labels[i];
            Assert.True(label.Lines.Lines.Count <= 2, $"'{cases[i].Content}' took {label.Lines.Lines.Count} lines");
            // Half a pixel of slack allows for rounding in the measured widths.
            Assert.All(label.Lines.Widths, w => Assert.True(w <= Width + 0.5f, $"'{cases[i].Content}': a line {w} px wide"));
            // A shrunk label must end between 19 and 37.99, strictly below the asked size but not
            // under half of it; the others must keep exactly 38.
            if (cases[i].Shrinks)
                Assert.InRange(label.Fit.Chosen, Size * 0.5f, Size - 0.01f);
            else
                Assert.Equal(Size, label.Fit.Chosen);
        }
    }
}
