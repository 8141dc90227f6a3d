using Tidecrest.Framework.Ui;

namespace Tidecrest;

/// <summary>One key of the main screen: the key, the term that says what it does, and the button it presses.</summary>
public sealed record KeyEntry(Key Key, string Term, Func<GameForm, Button?> Button);

/// <summary>A main-screen key with no button of its own: the key, the term that says what it does, and what it does.</summary>
public sealed record KeyAction(Key Key, string Term, Action<GameForm> Act);

/// <summary>One line of the help card about keys that work on every screen: the keys shown on it and what they do.</summary>
public sealed record KeyHint(string[] Caps, string Term);

/// <summary>
/// The keys of the game. Each main-screen key presses its button as a tap would, so a key does what
/// the button does, no more. The tools are 1 2 3 from the top, the boosts Q W E R from the top (the
/// diamond bonus, double shots, double coins, more fish), O the settings.
/// </summary>
public static class KeyTable
{
    public static readonly IReadOnlyList<KeyEntry> MainScreen = new KeyEntry[]
    {
        new(Key.B, "Keys_Buy", f => f.BuyButton),
        new(Key.D1, "Keys_ElecNet", f => f.ElecToolButton),
        new(Key.D2, "Keys_Laser", f => f.LaserToolButton),
        new(Key.D3, "Keys_Poison", f => f.WeakToolButton),
        new(Key.U, "Keys_Upgrade", f => f.UpgradeButton),
        new(Key.S, "Keys_Shop", f => f.ShopButton),
        new(Key.L, "Keys_Level", f => f.LevelupButton),
        new(Key.Q, "Keys_DiamondBonus", f => f.DiamondBonusButton),
        new(Key.W, "Keys_DoubleBullet", f => f.FireDurationButton),
        new(Key.E, "Keys_DoubleEarning", f => f.DoubleEarningButton),
        new(Key.R, "Keys_MoreFish", f => f.MoreFishButton),
        new(Key.A, "Keys_AutoMerge", f => f.AutoMergeButton),
        new(Key.O, "Keys_Settings", f => f.SettingButton),
    };

    /// <summary>
    /// Main-screen keys that act on the deck itself, with no button to press: M merges every pair once. They
    /// act only where a tap on the deck would reach it (no pop-up over the screen, no tutorial mask).
    /// </summary>
    public static readonly IReadOnlyList<KeyAction> Deck = new KeyAction[]
    {
        new(Key.M, "Keys_MergePairs", f => f.AutoMerge.MergeEveryPair()),
    };

    /// <summary>The help card's main-screen rows, in order: the keys with a button, then the deck's own.</summary>
    public static IEnumerable<(Key Key, string Term)> CardRows =>
        MainScreen.Select(e => (e.Key, e.Term)).Concat(Deck.Select(e => (e.Key, e.Term)));

    /// <summary>The keys that open and close the help card.</summary>
    public static readonly Key[] Help = { Key.F1, Key.Question };

    /// <summary>What works on every screen, as the help card lists it.</summary>
    public static readonly IReadOnlyList<KeyHint> Anywhere = new KeyHint[]
    {
        new(new[] { "Tab", KeyCapArt.Up, KeyCapArt.Down, KeyCapArt.Left, KeyCapArt.Right }, "Keys_Focus"),
        new(new[] { "Enter" }, "Keys_Press"),
        new(new[] { "Esc" }, "Keys_Back"),
        new(new[] { "Alt", "Ctrl" }, "Keys_ShowKeys"),
        new(new[] { "F1", "?" }, "Keys_Help"),
        new(new[] { "F11" }, "Keys_FullScreen"),
    };

    /// <summary>The main-screen entry of a key, or null.</summary>
    public static KeyEntry? Find(Key key)
    {
        foreach (var e in MainScreen) if (e.Key == key) return e;
        return null;
    }

    /// <summary>What a key's cap shows: its printed name ("1", not "D1").</summary>
    public static string CapLabel(Key key) => KeyNames.Name(key);
}
