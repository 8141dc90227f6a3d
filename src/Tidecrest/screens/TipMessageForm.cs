using System.Globalization;
using System.Numerics;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Tweens;

namespace Tidecrest;

/// <summary>Base of short dialog notices.</summary>
public abstract class BaseDialogForm : UGuiForm
{
}

/// <summary>
/// A short notice that pops in ("Tips_In"), stays long enough to read and leaves ("Tips_Out", chained
/// after it), then closes by itself. It shows a localized term, a term with a number filled in, or a
/// diamond amount.
/// </summary>
public sealed class TipMessageForm : BaseDialogForm
{
    public Text? TextTip { get; set; }
    public Text? TextResource { get; set; }
    public Image? ImgDiamond { get; set; }
    public Image? Panel { get; set; }

    /// <summary>Seconds the notice stays fully visible; grows with the length of the text.</summary>
    public float HoldSeconds { get; private set; }

    protected override bool FadeIn() => false;

    /// <summary>A notice leaves by itself: the back key goes to what lies under it.</summary>
    public override bool TakesBackKey => false;

    protected override void OnOpen(object? userData)
    {
        base.OnOpen(userData);
        switch (userData)
        {
            case null:
                break;
            case string term:
                if (!string.IsNullOrEmpty(term) && TextTip != null) Bind(TextTip, term, null);
                Show(tip: true);
                break;
            case Pair<int, string> pair:
                Show(tip: true);
                if (TextTip == null) break;
                if (!string.IsNullOrEmpty(pair.Second)) Bind(TextTip, pair.Second, pair.First);
                else if (!string.IsNullOrEmpty(TextTip.Term)) TextTip.SetParameterValueInt(pair.First);
                break;
            case int diamonds:
                ImgDiamond?.Transform.SetActive(true);
                if (TextResource != null) TextResource.Value = string.Format(CultureInfo.InvariantCulture, "+{0}", diamonds);
                Show(tip: false);
                break;
        }
        string shown = (TextTip?.Node?.ActiveSelf ?? false) ? TextTip.Value : TextResource?.Value ?? string.Empty;
        FitPanel(shown);
        HoldSeconds = Math.Clamp(1.2f + shown.Length * 0.045f, 1.5f, 6f);
        PlayTips();
    }

    /// <summary>
    /// Binds the text to the term, so it follows the language while it shows, with the number as its
    /// "Int" parameter. Text that is no term (a plain message) is shown as it stands.
    /// </summary>
    private static void Bind(Text text, string term, int? number)
    {
        if (GameEntry.Localization.HasRawString(term))
        {
            text.SetTerm(term);
            if (number.HasValue) text.SetParameterValueInt(number.Value);
            return;
        }
        text.Term = null;
        text.ClearTermParameters();
        text.Value = number.HasValue ? term.Replace("{Int}", number.Value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : term;
    }

    private void Show(bool tip)
    {
        TextTip?.Transform.SetActive(tip);
        TextResource?.Transform.SetActive(!tip);
        if (tip) ImgDiamond?.Transform.SetActive(false);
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

    /// <summary>"Tips_In" then "Tips_Out"; the end of "Tips_Out" closes the notice.</summary>
    private void PlayTips()
    {
        var tipsIn = CachedTransform.FindTween("Tips_In");
        var tipsOut = CachedTransform.FindTween("Tips_Out");
        if (tipsOut != null)
        {
            foreach (var step in tipsOut.Steps) step.Delay = HoldSeconds;
            tipsOut.Completed = OnTipsOut;
        }
        if (tipsIn != null) tipsIn.Restart();
        else tipsOut?.Restart();
    }

    private void OnTipsOut()
    {
        if (Available) Close();
    }

    protected override void OnClose(bool isShutdown, object? userData)
    {
        base.OnClose(isShutdown, userData);
        CachedTransform.RewindAllTweens();
    }
}

/// <summary>The notice's node tree: a dark rounded strip with the text, over the upper sea.</summary>
public static class TipMessageTemplate
{
    public static Node Build()
    {
        var root = UiKit.FormRoot("TipMessageForm");
        root.GetComponent<CanvasGroup>()!.Alpha = 0f;
        var frame = UiKit.Node(root, "Frame", 0, 380);
        var panel = UiKit.Panel(frame, "Image_BG", 0, 0, 900, 130, UiKit.Palette.Ink.WithAlpha(0.88f), null, 40f, Color.White.WithAlpha(0.9f), 4f, 10f);
        panel.RaycastTarget = false;
        var tip = UiKit.Label(frame, "Text_Tip", 0, 0, "", 40, Color.White);
        tip.MaxWidth = 820f;
        var res = UiKit.Label(frame, "Text_Resource", 30, 0, "", 52, Color.Hex("#7FF3FF"), outline: 4f);
        var diamond = UiKit.Picture(frame, "Image_Diamond", -60, 0, "Icon_Diamond", 80, 80);
        diamond.Transform.SetActive(false);

        var anim = root.AddComponent<TweenAnimator>();
        // In: the strip pops up with a small overshoot while the notice fades in.
        var tipsIn = anim.Add("Tips_In")
            .Fade(1f, 0.2f, from: 0f)
            .Scale(1f, 0.28f, from: 0.8f, target: "Frame", ease: Ease.OutBack);
        tipsIn.Next = "Tips_Out";
        // Out, after the reading time: it drifts up and fades away.
        anim.Add("Tips_Out")
            .Fade(0f, 0.3f, ease: Ease.InQuad)
            .Move(new System.Numerics.Vector3(0f, UiKit.Px(40f), 0f), 0.3f, target: "Frame", ease: Ease.InQuad, relative: true);

        var form = root.AddComponent<TipMessageForm>();
        form.TextTip = tip;
        form.TextResource = res;
        form.ImgDiamond = diamond;
        form.Panel = panel;
        return root;
    }
}
