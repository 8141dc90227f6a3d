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

    /// <summary>"{0:##.##}%" of value × 100: 0.5 → "50%", 0.123 → "12.3%", 0.005 → ".5%".</summary>
    public static string FormatPercent(float value) =>
        string.Format(CultureInfo.InvariantCulture, "{0:##.##}%", value * 100f);
}
