using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>Base of short dialog notices.</summary>
public abstract class BaseDialogForm : UGuiForm
{
}

/// <summary>
/// A short notice that pops in, stays long enough to read, and closes by itself. It shows a localized
/// term, a term with a number filled in, or a diamond amount.
/// </summary>
public sealed class TipMessageForm : BaseDialogForm
{
    public Text? TextTip { get; set; }
    public Text? TextResource { get; set; }
    public Image? ImgDiamond { get; set; }
    public Image? Panel { get; set; }
    public Node? Frame { get; set; }

    /// <summary>Seconds the notice stays fully visible; grows with the length of the text.</summary>
    public float HoldSeconds { get; private set; }

    protected override bool FadeIn() => false;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        ImgDiamond?.Transform.SetActive(false);
        string shown = string.Empty;
        switch (userData)
        {
            case null:
                break;
            case string term:
                if (!string.IsNullOrEmpty(term)) shown = Translate(term, null);
                Show(tip: true);
                break;
            case Pair<int, string> pair:
                Show(tip: true);
                shown = string.IsNullOrEmpty(pair.Second) ? string.Empty : Translate(pair.Second, pair.First.ToString(CultureInfo.InvariantCulture));
                break;
            case int diamonds:
                ImgDiamond?.Transform.SetActive(true);
                if (TextResource != null) TextResource.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", diamonds);
                Show(tip: false);
                shown = TextResource?.Value ?? string.Empty;
                break;
        }
        if (TextTip != null && userData is string or Pair<int, string>) TextTip.Value = shown;
        FitPanel(shown);
        HoldSeconds = Math.Clamp(1.2f + shown.Length * 0.045f, 1.5f, 6f);
        StartRoutine(TipsInOut());
    }

    /// <summary>A term's translation; text that is no term (a plain message) is shown as it stands.</summary>
    private static string Translate(string term, string? intParameter)
    {
        var l = GameEntry.Localization;
        var text = l.HasRawString(term) ? l.GetRawString(term)! : term;
        return intParameter == null ? text : text.Replace("{Int}", intParameter, StringComparison.Ordinal);
    }

    private void Show(bool tip)
    {
        TextTip?.Transform.SetActive(tip);
        TextResource?.Transform.SetActive(!tip);
    }

    private void FitPanel(string text)
    {
        if (Panel == null || TextTip == null) return;
        // Roughly: a glyph is about half the font size wide; wrap at the text's width.
        float perLine = Math.Max(8f, TextTip.MaxWidth / (TextTip.FontSize * 0.52f));
        int lines = Math.Max(1, (int)MathF.Ceiling(text.Length / perLine) + text.Count(c => c == '\n'));
        float h = UiKit.Px(84f + lines * TextTip.FontSize * 1.2f);
        Panel.Size = new Vector2(Panel.Size.X, Math.Max(UiKit.Px(130f), h));
    }

    private IEnumerator TipsInOut()
    {
        var frame = Frame ?? CachedTransform;
        float t = 0f;
        // Pop in with a small overshoot.
        while (t < 0.22f)
        {
            t += GameEntry.Framework.DeltaTime;
            float k = Math.Min(1f, t / 0.22f);
            float back = 1f + 2.2f * MathF.Pow(k - 1f, 3) + 1.2f * MathF.Pow(k - 1f, 2);
            frame.LocalScale = new Vector3(0.8f + 0.2f * back, 0.8f + 0.2f * back, 1f);
            m_CanvasGroup.Alpha = k;
            yield return WaitForEndOfFrame.Instance;
        }
        frame.LocalScale = Vector3.One;
        m_CanvasGroup.Alpha = 1f;
        yield return new WaitForSeconds(HoldSeconds);
        t = 0f;
        var start = frame.LocalPosition;
        while (t < 0.3f)
        {
            t += GameEntry.Framework.DeltaTime;
            float k = Math.Min(1f, t / 0.3f);
            m_CanvasGroup.Alpha = 1f - k * k;
            frame.LocalPosition = start + new Vector3(0f, UiKit.Px(40f) * k * k, 0f);
            yield return WaitForEndOfFrame.Instance;
        }
        frame.LocalPosition = start;
        Close();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        var frame = Frame ?? CachedTransform;
        frame.LocalScale = Vector3.One;
        base.OnClose(isShutdown, userData);
    }
}

/// <summary>The notice's node tree: a dark rounded strip with the text, over the upper sea.</summary>
public static class TipMessageTemplate
{
    public static Node Build()
    {
        var root = new Node("TipMessageForm");
        UiKit.Canvas(root);
        root.AddComponent<CanvasGroup>();
        var frame = UiKit.Node(root, "Frame", 0, 380);
        var panel = UiKit.Panel(frame, "Image_BG", 0, 0, 900, 130, UiKit.Palette.Ink.WithAlpha(0.88f), null, 40f, Color.White.WithAlpha(0.9f), 4f, 10f);
        panel.RaycastTarget = false;
        var tip = UiKit.Label(frame, "Text_Tip", 0, 0, "", 40, Color.White);
        tip.MaxWidth = 820f;
        var res = UiKit.Label(frame, "Text_Resource", 30, 0, "", 52, Color.Hex("#7FF3FF"), outline: 4f);
        var diamond = UiKit.Picture(frame, "Image_Diamond", -60, 0, "Icon_Diamond", 80, 80);
        var form = root.AddComponent<TipMessageForm>();
        form.TextTip = tip;
        form.TextResource = res;
        form.ImgDiamond = diamond;
        form.Panel = panel;
        form.Frame = frame;
        return root;
    }
}
