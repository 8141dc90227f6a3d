using System.Globalization;
using System.Numerics;
using System.Text;

namespace Tidecrest.Framework.Ui;

public enum PointerAction { Down, Move, Up }

/// <summary>One line of a pointer script: at frame <see cref="Frame"/> the pointer goes down, moves or goes up at (X, Y).</summary>
public readonly record struct PointerStep(long Frame, PointerAction Action, Vector2 Position);

/// <summary>A key line of a script: at frame <see cref="Frame"/> the key goes down or comes up.</summary>
public readonly record struct KeyStep(long Frame, Key Key, bool Down);

/// <summary>A line of a pointer script that could not be read, with where it is.</summary>
public sealed class PointerScriptException : FormatException
{
    public PointerScriptException(string source, int line, int column, string problem)
        : base(string.Format(CultureInfo.InvariantCulture, "{0}:{1}:{2}: {3}", source, line, column, problem))
    {
        Source = source;
        Line = line;
        Column = column;
        Problem = problem;
    }

    public new string Source { get; }
    public int Line { get; }
    public int Column { get; }
    public string Problem { get; }
}

/// <summary>
/// Pointer and key events as text, one a line: <c>FRAME down|move|up X Y</c>, with X and Y in design
/// pixels (1080 × 1920, origin at the top left), and <c>FRAME key NAME down|up</c>, with NAME as printed
/// on the key (<see cref="KeyNames"/>: "B", "1", "F1", "Escape", "Enter", "Tab", "Up"); FRAME is the
/// engine frame (counted from 1) in which the pointer or the key is in that state. Empty lines and lines
/// starting with '#' are skipped. Frames never go back. Used to replay a session (tests, bug reports)
/// and written by the recorder from the real mouse and keyboard.
/// </summary>
public sealed class PointerScript
{
    public const string KeyWord = "key";

    private readonly List<PointerStep> m_Steps;
    private readonly List<KeyStep> m_Keys;

    public PointerScript(IEnumerable<PointerStep> steps, IEnumerable<KeyStep>? keys = null)
    {
        m_Steps = steps.ToList();
        m_Keys = keys?.ToList() ?? new List<KeyStep>();
    }

    public IReadOnlyList<PointerStep> Steps => m_Steps;
    public IReadOnlyList<KeyStep> Keys => m_Keys;

    /// <summary>The frame of the last step, pointer or key (0 when empty).</summary>
    public long LastFrame => Math.Max(m_Steps.Count == 0 ? 0 : m_Steps[^1].Frame, m_Keys.Count == 0 ? 0 : m_Keys[^1].Frame);

    /// <summary>Reads a script; a bad line throws <see cref="PointerScriptException"/> naming the source, line and column.</summary>
    public static PointerScript Parse(string text, string source = "pointer script")
    {
        var steps = new List<PointerStep>();
        var keys = new List<KeyStep>();
        var lines = text.Split('\n');
        long lastFrame = 0;
        for (int li = 0; li < lines.Length; li++)
        {
            var line = lines[li].TrimEnd('\r');
            int lineNo = li + 1;
            var trimmed = line.TrimStart();
            if (trimmed.Length == 0 || trimmed[0] == '#') continue;

            // Fields with the column each starts at (1-based).
            var fields = new List<(string Text, int Column)>();
            int i = 0;
            while (i < line.Length)
            {
                while (i < line.Length && char.IsWhiteSpace(line[i])) i++;
                if (i >= line.Length) break;
                int start = i;
                while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
                fields.Add((line.Substring(start, i - start), start + 1));
            }
            bool keyLine = fields.Count >= 2 && fields[1].Text == KeyWord;
            if (fields.Count != 4)
                throw new PointerScriptException(source, lineNo, fields.Count > 4 ? fields[4].Column : line.Length + 1,
                    keyLine ? $"expected 'FRAME key NAME down|up', found {fields.Count} field(s)"
                        : $"expected 'FRAME down|move|up X Y', found {fields.Count} field(s)");

            if (!long.TryParse(fields[0].Text, NumberStyles.None, CultureInfo.InvariantCulture, out long frame) || frame < 1)
                throw new PointerScriptException(source, lineNo, fields[0].Column, $"{Quoted.Text(fields[0].Text)} is not a frame number (a whole number from 1)");
            if (frame < lastFrame)
                throw new PointerScriptException(source, lineNo, fields[0].Column, $"frame {frame} comes after frame {lastFrame}");
            if (keyLine)
            {
                keys.Add(ParseKey(fields[2], fields[3], frame, source, lineNo));
                lastFrame = frame;
                continue;
            }
            var action = fields[1].Text switch
            {
                "down" => PointerAction.Down,
                "move" => PointerAction.Move,
                "up" => PointerAction.Up,
                _ => throw new PointerScriptException(source, lineNo, fields[1].Column, $"{Quoted.Text(fields[1].Text)} is not down, move or up, nor key"),
            };
            float x = Coordinate(fields[2], source, lineNo);
            float y = Coordinate(fields[3], source, lineNo);
            steps.Add(new PointerStep(frame, action, new Vector2(x, y)));
            lastFrame = frame;
        }
        return new PointerScript(steps, keys);
    }

    private static KeyStep ParseKey((string Text, int Column) name, (string Text, int Column) state, long frame, string source, int line)
    {
        if (!KeyNames.TryParse(name.Text, out var key))
            throw new PointerScriptException(source, line, name.Column,
                $"{Quoted.Text(name.Text)} is not a key (names as printed on the key: A to Z, 0 to 9, F1 to F12, Escape, Enter, Tab, Space, Backspace, Up, Down, Left, Right, Shift, Ctrl, Alt, ?)");
        bool down = state.Text switch
        {
            "down" => true,
            "up" => false,
            _ => throw new PointerScriptException(source, line, state.Column, $"{Quoted.Text(state.Text)} is not down or up"),
        };
        return new KeyStep(frame, key, down);
    }

    private static float Coordinate((string Text, int Column) field, string source, int line)
    {
        if (!float.TryParse(field.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new PointerScriptException(source, line, field.Column, $"{Quoted.Text(field.Text)} is not a number of pixels");
        return v;
    }

    /// <summary>One line of the format.</summary>
    public static string Format(in PointerStep step) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} {2:0.#} {3:0.#}", step.Frame,
            step.Action switch { PointerAction.Down => "down", PointerAction.Move => "move", _ => "up" }, step.Position.X, step.Position.Y);

    /// <summary>One key line of the format.</summary>
    public static string Format(in KeyStep step) =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} {3}", step.Frame, KeyWord, KeyNames.Name(step.Key), step.Down ? "down" : "up");

    /// <summary>The script as text, frame by frame (in a frame, the pointer's lines before the keys').</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        int k = 0;
        foreach (var s in m_Steps)
        {
            while (k < m_Keys.Count && m_Keys[k].Frame < s.Frame) sb.Append(Format(m_Keys[k++])).Append('\n');
            sb.Append(Format(s)).Append('\n');
        }
        while (k < m_Keys.Count) sb.Append(Format(m_Keys[k++])).Append('\n');
        return sb.ToString();
    }
}

/// <summary>
/// Feeds a script to the input, frame by frame, in place of the real pointer and keyboard. At most one
/// press or release of the pointer, and of each key, happens in a frame (the input samples them once a
/// frame), so a down and an up written for the same frame land in two frames one after the other.
/// </summary>
public sealed class PointerScriptPlayer
{
    private readonly PointerScript m_Script;
    private int m_Next;
    private int m_NextKey;
    private readonly bool[] m_KeyDown = new bool[KeyNames.Count];
    private readonly long[] m_KeyChanged = new long[KeyNames.Count];

    public PointerScriptPlayer(PointerScript script) => m_Script = script;

    public Vector2 Position { get; private set; } = new(-1e6f, -1e6f);
    public bool Down { get; private set; }
    /// <summary>Every step, pointer and key, has been fed.</summary>
    public bool Finished => m_Next >= m_Script.Steps.Count && m_NextKey >= m_Script.Keys.Count;

    /// <summary>True while the script holds the key down.</summary>
    public bool IsKeyDown(Key key) => (int)key > 0 && (int)key < KeyNames.Count && m_KeyDown[(int)key];

    /// <summary>Sets the pointer the input sees in the engine frame <paramref name="frame"/> (call before that frame is stepped).</summary>
    public void Feed(InputComponent input, long frame)
    {
        var steps = m_Script.Steps;
        while (m_Next < steps.Count && steps[m_Next].Frame <= frame)
        {
            var s = steps[m_Next];
            bool down = s.Action != PointerAction.Up;
            if (down != Down && s.Action != PointerAction.Move)
            {
                if (m_Changed == frame) break;
                m_Changed = frame;
                Down = down;
            }
            Position = s.Position;
            m_Next++;
        }
        input.SetPointer(Position, Down);
        FeedKeys(input, frame);
    }

    private void FeedKeys(InputComponent input, long frame)
    {
        var keys = m_Script.Keys;
        while (m_NextKey < keys.Count && keys[m_NextKey].Frame <= frame)
        {
            var k = keys[m_NextKey];
            int i = (int)k.Key;
            if (m_KeyDown[i] != k.Down)
            {
                // A key goes down or up once a frame: a second change waits for the next frame (and the keys after it with it).
                if (m_KeyChanged[i] == frame) break;
                m_KeyChanged[i] = frame;
                m_KeyDown[i] = k.Down;
                input.SetKey(k.Key, k.Down);
            }
            m_NextKey++;
        }
    }

    private long m_Changed = -1;
}

/// <summary>Writes the pointer as a script: presses, moves while pressed, releases; and every key that goes down or comes up.</summary>
public sealed class PointerScriptRecorder
{
    private readonly TextWriter m_Writer;
    private bool m_Down;
    private Vector2 m_Last;
    private readonly bool[] m_Keys = new bool[KeyNames.Count];

    public PointerScriptRecorder(TextWriter writer) => m_Writer = writer;

    /// <summary>The pointer as the input saw it in frame <paramref name="frame"/>.</summary>
    public void Sample(long frame, Vector2 position, bool down)
    {
        // Whole tenths of a pixel, as written: a replay then sees exactly what is in the file.
        var p = new Vector2(MathF.Round(position.X, 1), MathF.Round(position.Y, 1));
        if (down && !m_Down) Write(frame, PointerAction.Down, p);
        else if (down && p != m_Last) Write(frame, PointerAction.Move, p);
        else if (!down && m_Down) Write(frame, PointerAction.Up, p);
        m_Down = down;
        if (down) m_Last = p;
    }

    /// <summary>A key as the input was told it in frame <paramref name="frame"/>: a line when it went down or came up.</summary>
    public void SampleKey(long frame, Key key, bool down)
    {
        int i = (int)key;
        if (i <= 0 || i >= KeyNames.Count || m_Keys[i] == down) return;
        m_Keys[i] = down;
        m_Writer.Write(PointerScript.Format(new KeyStep(frame, key, down)));
        m_Writer.Write('\n');
        m_Writer.Flush();
    }

    private void Write(long frame, PointerAction action, Vector2 p)
    {
        m_Writer.Write(PointerScript.Format(new PointerStep(frame, action, p)));
        m_Writer.Write('\n');
        m_Writer.Flush();
        m_Last = p;
    }
}
