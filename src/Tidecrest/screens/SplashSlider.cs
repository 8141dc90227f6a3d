using System.Globalization;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Scene;

namespace Tidecrest;

/// <summary>The splash progress bar: a filled picture and its percentage, fed by the preload.</summary>
public sealed class SplashSlider : Component
{
    public Image? ImgFill { get; set; }
    public Text? TxtValue { get; set; }

    protected override void OnEnable()
    {
        GameEntry.Event?.Subscribe(ProgressUpdateEvent.EventId, OnProgressUpdate);
    }

    protected override void OnDisable()
    {
        if (GameEntry.Event != null && GameEntry.Event.Check(ProgressUpdateEvent.EventId, OnProgressUpdate))
            GameEntry.Event.Unsubscribe(ProgressUpdateEvent.EventId, OnProgressUpdate);
    }

    private void OnProgressUpdate(object? sender, GameEvent e) => SetProgress(((ProgressUpdateEvent)e).Value);

    public void SetProgress(float value)
    {
        if (ImgFill != null) ImgFill.FillAmount = value;
        if (TxtValue != null) TxtValue.Value = FormatPercent(value);
    }

    /// <summary>
    /// Whole percent, with at least one digit, never more than done: 0 → "0%", 0.005 → "0%", 0.999 → "99%",
    /// 1 → "100%". Values outside 0..1 are held to it.
    /// </summary>
    public static string FormatPercent(float value)
    {
        // The small allowance keeps a quotient such as 29 / 100 (0.28999…) at 29.
        int percent = (int)MathF.Floor(Math.Clamp(value, 0f, 1f) * 100f + 1e-3f);
        return string.Format(CultureInfo.InvariantCulture, "{0}%", percent);
    }
}
