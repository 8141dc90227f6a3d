using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Settings;
using Tidecrest.Tests.Deck;
using Tidecrest.Tests.Save;
using Tidecrest.Tests.Tools;

namespace Tidecrest.Tests.Tutorial;

/// <summary>The main screen on a save with the given tutorial progress, played through the pointer, with a recording host.</summary>
public sealed class GuideGame : IDisposable
{
    public GuideGame(int progress, int chapter = 1, int level = 1, Action<MemoryKeyValueStore>? save = null, bool fireCannons = false)
    {
        D = new ToolDeck(chapter, level, diamonds: 100, coins: 1000, save: s =>
        {
            if (!fireCannons)
            {
                s.Delete("SlotCannonLevel_1");
                s.Delete("SlotCannonLevel_3");
            }
            DeckGame.Put(s, GuideHelper.SeqGuideKey, progress);
            save?.Invoke(s);
        });
        // The hands come in and settle.
        Step(15);
    }

    public ToolDeck D { get; }
    public GameForm Form => D.Form;
    public RecordingHost Host => D.Host;
    public static GuideHelper Guide => GuideHelper.Instance;
    public GuideMaskForm? Mask => D.Open<GuideMaskForm>();
    public int Stored => GameEntry.PersistentData.GetIntValue(GuideHelper.SeqGuideKey, 0);
    public IEnumerable<GuideStep> Hands => Guide.Hands.Keys.OrderBy(k => k);

    public void Step(int frames = 1) => D.Step(frames);
    public void Tap(Node node) => D.Tap(node);
    public void Drag(Node from, Node to) => D.D.Drag(from, to);
    public Vector2 ScreenOf(Node node) => D.D.ScreenOf(node);

    /// <summary>The tutorial steps the analytics were told of, in order.</summary>
    public List<int> GuideEvents() => Host.Events.Where(e => e.Name == "TC_Guide")
        .Select(e => int.Parse(System.Text.Json.JsonDocument.Parse(e.Json!).RootElement.GetProperty("TC_Step").GetRawText())).ToList();

    /// <summary>The name of what the pointer would hit at a screen point now.</summary>
    public string? HitAt(Vector2 screen) => D.Framework.Input.Raycast(screen, out var hit) ? hit.Node.Name : null;

    public void Dispose() => D.Dispose();
}
