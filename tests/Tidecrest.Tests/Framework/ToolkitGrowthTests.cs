/*
 * Checks three parts of the UI toolkit against bare nodes and in-memory text: the button's state
 * pictures, the clip found for a drawn item, and pointer scripts. A script is text whose lines tie
 * pointer and key events to frame numbers. PointerScript.Parse turns it into steps,
 * PointerScriptPlayer feeds them to an InputComponent frame by frame, and PointerScriptRecorder
 * samples the player's state back into the same text form. The playback tests close that circle,
 * and they feed a frame before they sample it.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Tests.Framework;

public class ToolkitGrowthTests
{
    /// <summary>
    /// The cover follows the reverse of Interactable and the mark follows Attention. Both are
    /// already hidden right after they are assigned, with no engine running a frame in between.
    /// </summary>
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
        // The listener joins while the button is disabled, so the count of 0 shows that neither a
        // pointer press nor a direct Click gets through.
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
        // Press and click together raise the listener once, although it was added while the button
        // was disabled.
        button.OnPointerDown(new PointerEventData());
        Assert.True(button.IsPressed);
        button.OnPointerClick(new PointerEventData());
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// The clip is looked for through the ancestors, not just on the parent: Icon sits two levels
    /// below List and still gets List's clip, while Deep gets Inner's because that one is nearer.
    /// Title has no clip above it and gets null.
    /// </summary>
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
        // Single also demands that the component yields exactly one draw item; none or two would
        // throw.
        ClipRect? ClipOf(Component c) => pictures.Items.Single(i => i.Source == c).Clip;
        Assert.Null(ClipOf(outside));
        Assert.Same(clip, ClipOf(row));
        Assert.Same(innerClip, ClipOf(deep));

        // A disabled clip is passed over. Build runs again so that the items are worked out with
        // the change, and as nothing else above Icon clips, the result is null.
        clip.Enabled = false;
        pictures.Build(graph);
        Assert.Null(ClipOf(row));
    }

    [Fact]
    public void APointerScriptReadsBackWhatItWrites()
    {
        // The text packs in what the parser must skip or accept: a comment, an empty line,
        // repeated spaces, a carriage return before the newline and a fractional coordinate.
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

    /// <summary>
    /// Lines and columns count from 1. A bad field is reported at its first character: in '5 down 1
    /// 2 3' the surplus 3 is character 12. A missing field is reported just past the end of the
    /// line: '5 down 1' is 8 characters long, so column 9. Frame 0 is refused, and frames may not
    /// go backwards, a rule that spans pointer and key lines together, as the key at frame 4 after
    /// a press at frame 5 shows.
    /// </summary>
    [Theory]
    [InlineData("5 down 1 2 3", 1, 12, "found 5 field(s)")]
    [InlineData("5 down 1", 1, 9, "found 3 field(s)")]
    [InlineData("x down 1 2", 1, 1, "'x' is not a frame number")]
    [InlineData("0 down 1 2", 1, 1, "'0' is not a frame number")]
    [InlineData("5 press 1 2", 1, 3, "'press' is not down, move or up")]
    [InlineData("5 down 1 2\n7 up one 2", 2, 6, "'one' is not a number of pixels")]
    [InlineData("5 down 1 2\n4 up 1 2", 2, 1, "frame 4 comes after frame 5")]
    [InlineData("5 down NaN 2", 1, 8, "'NaN' is not a number of pixels")]
    [InlineData("5 key b down", 1, 7, "'b' is not a key")]
    [InlineData("5 key Esc down", 1, 7, "'Esc' is not a key")]
    [InlineData("5 key D1 down", 1, 7, "'D1' is not a key")]
    [InlineData("5 key B press", 1, 9, "'press' is not down or up")]
    [InlineData("5 key B move", 1, 9, "'move' is not down or up")]
    [InlineData("5 key B", 1, 8, "expected 'FRAME key NAME down|up', found 3 field(s)")]
    [InlineData("5 key B down now", 1, 14, "found 5 field(s)")]
    [InlineData("5 down 1 2\n4 key B down", 2, 1, "frame 4 comes after frame 5")]
    [InlineData("x key B down", 1, 1, "'x' is not a frame number")]
    public void ABadLineOfAPointerScriptIsReportedWithItsFileLineAndColumn(string text, int line, int column, string problem)
    {
        var ex = Assert.Throws<PointerScriptException>(() => PointerScript.Parse(text, "bug.txt"));
        Assert.Equal(line, ex.Line);
        Assert.Equal(column, ex.Column);
        Assert.Contains(problem, ex.Problem, StringComparison.Ordinal);
        // The message opens with file, line and column, which must agree with the separate
        // properties.
        Assert.StartsWith($"bug.txt:{line}:{column}: ", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A key is written as printed on it, which can differ from the enum member: Key.D1 is '1' and
    /// Key.Question is '?'. The spelling D1 is itself refused in the test of bad lines.
    /// </summary>
    [Theory]
    [InlineData("5 key B down", Key.B, true)]
    [InlineData("5 key 1 up", Key.D1, false)]
    [InlineData("5 key F1 down", Key.F1, true)]
    [InlineData("5 key F12 up", Key.F12, false)]
    [InlineData("5 key Escape down", Key.Escape, true)]
    [InlineData("5 key Enter up", Key.Enter, false)]
    [InlineData("5 key Tab down", Key.Tab, true)]
    [InlineData("5 key Up down", Key.Up, true)]
    [InlineData("5 key Alt down", Key.Alt, true)]
    [InlineData("5 key ? down", Key.Question, true)]
    public void AKeyLineNamesTheKeyAsPrintedOnItAndReadsBackWhatItWrites(string line, Key key, bool down)
    {
        var script = PointerScript.Parse("# a key\n" + line + "\n", "keys.txt");
        Assert.Empty(script.Steps);
        Assert.Equal(new[] { new KeyStep(5, key, down) }, script.Keys);
        Assert.Equal(line, PointerScript.Format(script.Keys[0]));
        // The comment line is not written back, and the output ends in a newline.
        Assert.Equal(line + "\n", script.ToString());
        Assert.Equal(5, script.LastFrame);
    }

    [Fact]
    public void KeysAndThePointerPlayTogetherAndAKeyWrittenDownAndUpInOneFrameLandsInTwo()
    {
        var script = PointerScript.Parse("2 down 10 20\n3 key B down\n3 key B up\n3 key Tab down\n3 up 10 20\n5 key Tab up\n5 key Enter down\n6 key Enter up");
        var player = new PointerScriptPlayer(script);
        var input = new InputComponent();
        var recorded = new StringWriter();
        var recorder = new PointerScriptRecorder(recorded);
        var seen = new List<string>();
        for (long frame = 1; frame <= 7; frame++)
        {
            // Feed comes before Update and the input is read after both, so an entry in seen shows
            // the events of that same frame: index 1 is frame 2, where the pointer goes down.
            player.Feed(input, frame);
            input.Update(new RenderList());
            // Gives text such as 'B' or ' pointer'; the leading space stays when no key is held.
            seen.Add(string.Join("+", new[] { Key.B, Key.Tab, Key.Enter }.Where(input.IsKeyDown).Select(KeyNames.Name)) + (input.PointerHeld ? " pointer" : ""));
            recorder.Sample(frame, player.Position, player.Down);
            // Keys are sampled on each frame, yet only changes reach the output. The pointer is
            // sampled first and the keys in the order of KeyNames.All, so '3 up' is written ahead
            // of '3 key B down' although the script has it last in that frame.
            foreach (var k in KeyNames.All) recorder.SampleKey(frame, k, player.IsKeyDown(k));
        }
        Assert.True(player.Finished);
        // B's release waits a frame, and Tab, written after it, waits with it; the pointer goes on by itself.
        Assert.Equal(new[] { "", " pointer", "B", "Tab", "Enter", "", "" }, seen);
        // What the recorder writes is what the input saw.
        Assert.Equal(new[] { "2 down 10 20", "3 up 10 20", "3 key B down", "4 key B up", "4 key Tab down", "5 key Enter down", "5 key Tab up", "6 key Enter up" },
            recorded.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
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
            // Frame 8 repeats the state of frame 7 and so leaves no line in the recording.
            recorder.Sample(frame, player.Position, player.Down);
        }
        Assert.True(player.Finished);
        // Index 0 is frame 1. The first press shows at frame 3 alone, its release being put off to
        // frame 4; the second holds from frame 6 through 8 and ends with its release in frame 9.
        Assert.Equal(new[] { false, false, true, false, false, true, true, true, false, false }, seen.Select(s => s.Down));
        Assert.Equal(new Vector2(70f, 80f), seen[6].At);
        // What the recorder writes is what the input saw.
        Assert.Equal(new[] { "3 down 100 200", "4 up 100 200", "6 down 50 60", "7 move 70 80", "9 up 70 80" },
            recorded.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }
}
