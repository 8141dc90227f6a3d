using System.Globalization;
using Tidecrest.Framework.Settings;

namespace Tidecrest.Desktop.Host;

/// <summary>A rectangle of the desktop in screen pixels: a window's client area or a monitor.</summary>
public readonly record struct WindowRect(int X, int Y, int Width, int Height)
{
    public int CentreX => X + Width / 2;
    public int CentreY => Y + Height / 2;
    public bool Contains(int x, int y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}

/// <summary>
/// Where the window was when the game last closed, kept in the settings store: its position and size
/// as a plain window (never the fullscreen, minimised or maximised one). At the next start it comes back
/// fitted to the monitors there are now, so a window never opens off screen or larger than its monitor.
/// </summary>
public static class WindowPlacement
{
    public const string XKey = "Window.X";
    public const string YKey = "Window.Y";
    public const string WidthKey = "Window.Width";
    public const string HeightKey = "Window.Height";

    public const int DefaultWidth = 540, DefaultHeight = 960;
    public const int MinWidth = 270, MinHeight = 480;

    /// <summary>The stored placement; null when none was stored or a value is not a whole number.</summary>
    public static WindowRect? Read(IKeyValueStore store)
    {
        if (!TryInt(store, XKey, out int x) || !TryInt(store, YKey, out int y)
            || !TryInt(store, WidthKey, out int w) || !TryInt(store, HeightKey, out int h))
            return null;
        if (w <= 0 || h <= 0) return null;
        return new WindowRect(x, y, w, h);
    }

    private static bool TryInt(IKeyValueStore store, string key, out int value)
    {
        value = 0;
        return store.TryGet(key, out _, out var text) && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>Stores the placement through the settings (written at once).</summary>
    public static void Write(SettingComponent settings, WindowRect rect)
    {
        settings.SetInt(XKey, rect.X);
        settings.SetInt(YKey, rect.Y);
        settings.SetInt(WidthKey, rect.Width);
        settings.SetInt(HeightKey, rect.Height);
        settings.Save();
    }

    /// <summary>
    /// The stored placement on today's monitors: on the monitor that holds its centre (the first monitor
    /// when none does), no larger than that monitor nor smaller than the least window, and moved just far
    /// enough to lie wholly on it. Without monitors the placement stays as it was, its size kept in bounds.
    /// </summary>
    public static WindowRect Fit(WindowRect stored, IReadOnlyList<WindowRect> monitors)
    {
        int w = Math.Max(MinWidth, stored.Width), h = Math.Max(MinHeight, stored.Height);
        if (monitors.Count == 0) return stored with { Width = w, Height = h };
        var monitor = monitors[0];
        foreach (var m in monitors)
        {
            if (!m.Contains(stored.CentreX, stored.CentreY)) continue;
            monitor = m;
            break;
        }
        w = Math.Min(w, Math.Max(MinWidth, monitor.Width));
        h = Math.Min(h, Math.Max(MinHeight, monitor.Height));
        int x = Math.Clamp(stored.X, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - w));
        int y = Math.Clamp(stored.Y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - h));
        return new WindowRect(x, y, w, h);
    }
}
