/*
 * Tests the toggle on its own, in a group and with a failing listener. Make builds a toggle with a
 * tick node as its graphic and a listener that writes each change to a list; the tests tap or
 * assign and compare that list, so missing, extra and misplaced notices all show.
 */
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Tests.Framework;

public class ToggleTests
{
    private static readonly PointerEventData Tap = new();

    private static (Toggle Toggle, Node Tick) Make(Node parent, string name, List<string> heard)
    {
        var node = parent.CreateChild(name);
        node.AddComponent<Image>();
        var tick = node.CreateChild("Tick");
        var toggle = node.AddComponent<Toggle>();
        toggle.Graphic = tick;
        toggle.AddListener(on => heard.Add($"{name} {(on ? "on" : "off")}"));
        return (toggle, tick);
    }

    [Fact]
    public void ATapFlipsItShowsItsGraphicWhileOnAndTellsTheListeners()
    {
        var heard = new List<string>();
        var (toggle, tick) = Make(new Node("root"), "Music", heard);
        // The toggle starts off, so assigning the graphic has to hide the tick, which was created
        // active.
        Assert.False(tick.ActiveSelf);
        toggle.OnPointerClick(Tap);
        Assert.True(toggle.IsOn && tick.ActiveSelf);
        toggle.OnPointerClick(Tap);
        Assert.False(toggle.IsOn || tick.ActiveSelf);
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(tick.ActiveSelf);
        // Already on from the silent call above, so this assignment changes nothing and tells no
        // listener.
        toggle.IsOn = true;
        toggle.Interactable = false;
        // A toggle that is not interactable ignores the tap and stays on.
        toggle.OnPointerClick(Tap);
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Transform.GetComponent<Image>()!.Greyed);
        Assert.Equal(new[] { "Music on", "Music off" }, heard);
    }

    [Fact]
    public void InAGroupOneIsOnAndATapOnItKeepsItOnUnlessTheGroupAllowsNone()
    {
        var heard = new List<string>();
        var root = new Node("Languages");
        var group = root.AddComponent<ToggleGroup>();
        var (en, _) = Make(root, "en", heard);
        var (zh, zhTick) = Make(root, "zh", heard);
        var (tw, _) = Make(root, "tw", heard);
        foreach (var t in new[] { en, zh, tw }) t.Group = group;

        en.OnPointerClick(Tap);
        zh.OnPointerClick(Tap);
        zh.OnPointerClick(Tap);
        Assert.Same(zh, group.ActiveToggle);
        Assert.True(zhTick.ActiveSelf);
        // The second tap on zh leaves no entry, and en is reported off before zh is reported on.
        Assert.Equal(new[] { "en on", "en off", "zh on" }, heard);

        group.AllowSwitchOff = true;
        zh.OnPointerClick(Tap);
        Assert.False(group.AnyTogglesOn);

        // One that joins already on wins; one that leaves is no longer switched by the others.
        heard.Clear();
        // Outside the group, tw stays on while en is switched on. Joining again while on turns en
        // off, and tw itself gives no new notice.
        tw.Group = null;
        tw.IsOn = true;
        en.IsOn = true;
        tw.Group = group;
        Assert.Equal(new[] { "tw on", "en on", "en off" }, heard);
        Assert.Same(tw, group.ActiveToggle);
        Assert.Equal(3, group.Toggles.Count);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillHear()
    {
        using var logs = new Support.LogCapture();
        var heard = new List<string>();
        var (toggle, _) = Make(new Node("root"), "Sound", heard);
        // Removes the listener added by Make, which would otherwise write "Sound on" to the same
        // list.
        toggle.RemoveAllListeners();
        // Added first, so its exception comes before the listener that must still hear.
        toggle.AddListener(_ => throw new InvalidOperationException("speaker gone"));
        toggle.AddListener(on => heard.Add(on ? "on" : "off"));
        toggle.IsOn = true;
        Assert.Equal(new[] { "on" }, heard);
        Assert.True(logs.Contains("speaker gone"));
    }
}
