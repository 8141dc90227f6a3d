using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Tests.Framework;

public class ToolkitGrowthTests
{
    [Fact]
    public void AButtonShowsItsCoverWhileDisabledAndItsMarkWhileItAsksForAttention()
    {
        var root = new Node("Canvas");
        var node = root.CreateChild("Button");
        var img = node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        var cover = node.CreateChild("Cover");
        var dot = node.CreateChild("Dot");
        button.Cover = cover;
        button.AttentionMark = dot;
        Assert.False(cover.ActiveSelf);
        Assert.False(dot.ActiveSelf);

        button.Interactable = false;
        Assert.True(cover.ActiveSelf);
        Assert.True(img.Greyed);
        int clicks = 0;
        button.AddListener(() => clicks++);
        button.OnPointerDown(new PointerEventData());
        Assert.False(button.IsPressed);
        button.Click();
        Assert.Equal(0, clicks);

        button.Interactable = true;
        button.Attention = true;
        Assert.False(cover.ActiveSelf);
        Assert.False(img.Greyed);
        Assert.True(dot.ActiveSelf);
        button.OnPointerDown(new PointerEventData());
        Assert.True(button.IsPressed);
        button.OnPointerClick(new PointerEventData());
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void EachDrawItemKnowsTheNearestClipAboveIt()
    {
        var graph = new SceneGraph();
        var canvas = graph.Root.CreateChild("Canvas");
        canvas.AddComponent<Canvas>();
        var outside = canvas.CreateChild("Title").AddComponent<Image>();
        var list = canvas.CreateChild("List");
        var clip = list.AddComponent<ClipRect>();
        var row = list.CreateChild("Row").CreateChild("Icon").AddComponent<Image>();
        var inner = list.CreateChild("Inner");
        var innerClip = inner.AddComponent<ClipRect>();
        var deep = inner.CreateChild("Deep").AddComponent<Image>();
        var pictures = new RenderList();
        pictures.Build(graph);
        ClipRect? ClipOf(Component c) => pictures.Items.Single(i => i.Source == c).Clip;
        Assert.Null(ClipOf(outside));
        Assert.Same(clip, ClipOf(row));
        Assert.Same(innerClip, ClipOf(deep));

        clip.Enabled = false;
        pictures.Build(graph);
        Assert.Null(ClipOf(row));
    }

    [Fact]
    public void APointerScriptReadsBackWhatItWrites()
    {
        const string text = "# a drag\n10 down 858 1505\n\n11 move 860.5 1500\n12   up 860.5 1500\r\n";
        var script = PointerScript.Parse(text, "drag.txt");
        Assert.Equal(new[]
        {
            new PointerStep(10, PointerAction.Down, new Vector2(858f, 1505f)),
            new PointerStep(11, PointerAction.Move, new Vector2(860.5f, 1500f)),
            new PointerStep(12, PointerAction.Up, new Vector2(860.5f, 1500f)),
        }, script.Steps);
        Assert.Equal(script.Steps, PointerScript.Parse(script.ToString()).Steps);
        Assert.Equal(12, script.LastFrame);
    }

    [Theory]
    [InlineData("5 down 1 2 3", 1, 12, "found 5 field(s)")]
    [InlineData("5 down 1", 1, 9, "found 3 field(s)")]
    [InlineData("x down 1 2", 1, 1, "'x' is not a frame number")]
    [InlineData("0 down 1 2", 1, 1, "'0' is not a frame number")]
    [InlineData("5 press 1 2", 1, 3, "'press' is not down, move or up")]
    [InlineData("5 down 1 2\n7 up one 2", 2, 6, "'one' is not a number of pixels")]
    [InlineData("5 down 1 2\n4 up 1 2", 2, 1, "frame 4 comes after frame 5")]
    [InlineData("5 down NaN 2", 1, 8, "'NaN' is not a number of pixels")]
    public void ABadLineOfAPointerScriptIsReportedWithItsFileLineAndColumn(string text, int line, int column, string problem)
    {
        var ex = Assert.Throws<PointerScriptException>(() => PointerScript.Parse(text, "bug.txt"));
        Assert.Equal(line, ex.Line);
        Assert.Equal(column, ex.Column);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
        Assert.StartsWith($"bug.txt:{line}:{column}: ", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void ThePlayerFeedsOneFrameAtATimeAndNeverLosesAPressWrittenInTheSameFrameAsItsRelease()
    {
        var script = PointerScript.Parse("3 down 100 200\n3 up 100 200\n6 down 50 60\n7 move 70 80\n9 up 70 80");
        var player = new PointerScriptPlayer(script);
        var input = new InputComponent();
        var seen = new List<(long Frame, bool Down, Vector2 At)>();
        var recorded = new StringWriter();
        var recorder = new PointerScriptRecorder(recorded);
        for (long frame = 1; frame <= 10; frame++)
        {
            player.Feed(input, frame);
            seen.Add((frame, player.Down, player.Position));
            recorder.Sample(frame, player.Position, player.Down);
        }
        Assert.True(player.Finished);
        Assert.Equal(new[] { false, false, true, false, false, true, true, true, false, false }, seen.Select(s => s.Down));
        Assert.Equal(new Vector2(70f, 80f), seen[6].At);
        // What the recorder writes is what the input saw.
        Assert.Equal(new[] { "3 down 100 200", "4 up 100 200", "6 down 50 60", "7 move 70 80", "9 up 70 80" },
            recorded.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
