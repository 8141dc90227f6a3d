/*
 * Checks the entity, UI and sound managers through one engine set up by NewFramework with a
 * template for each kind of object and one group per manager. Loading finishes on a later frame,
 * so the tests request something, call Step and then look it up. Bubble counts its life-cycle
 * calls and Panel lists them in order, which lets the tests compare exact sequences. Sounds are
 * observed through the silent backend's volumes and the manager's IsPlaying.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Entities;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Sound;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Tests.Framework;

public class ManagerTests
{
    private sealed class Bubble : EntityLogic
    {
        public int Inits, Shows, Hides;
        public object? Data;
        protected override void OnInit(object? userData) { base.OnInit(userData); Inits++; }
        protected override void OnShow(object? userData) { base.OnShow(userData); Shows++; Data = userData; }
        protected override void OnHide(bool isShutdown, object? userData) { Hides++; base.OnHide(isShutdown, userData); }
    }

    private sealed class Panel : UIFormLogic
    {
        /// <summary>
        /// Holds the calls in the order they arrived; the tests compare the whole list, so an extra
        /// or swapped call fails them.
        /// </summary>
        public readonly List<string> Calls = new();
        protected override void OnOpen(object? userData) { base.OnOpen(userData); Calls.Add("open"); }
        protected override void OnClose(bool isShutdown, object? userData) { Calls.Add("close"); base.OnClose(isShutdown, userData); }
        protected override void OnCover() => Calls.Add("cover");
        protected override void OnReveal() => Calls.Add("reveal");
        protected override void OnPause() => Calls.Add("pause");
        protected override void OnResume() => Calls.Add("resume");
        protected override void OnDepthChanged(int g, int d) => Calls.Add("depth" + d);
    }

    private static Engine NewFramework()
    {
        var fw = new Engine(new EngineOptions());
        // The bubble template is a bare node, since its logic type is passed to ShowEntity. The
        // panel template has to carry its Panel component itself, because OpenUIForm is given no
        // type.
        fw.Templates.Register("Assets/Game/Entities/Bubble.tpl", () => new Node("Bubble"));
        fw.Templates.Register("Assets/Game/UI/UIForms/Panel.tpl", () => { var n = new Node("Panel"); n.AddComponent<Panel>(); return n; });
        fw.Entity.AddEntityGroup("Fish", poolCapacity: 4);
        fw.UI.AddUIGroup("Popup", 1);
        // Two places in the group: the sound test fills both and then asks for more.
        fw.Sound.AddSoundGroup("Sound", 2);
        return fw;
    }

    [Fact]
    public void AnEntityLoadsOnALaterFrameThenReusesItsPooledObjectAtOnce()
    {
        var fw = NewFramework();
        fw.Entity.ShowEntity(-1, typeof(Bubble), "Assets/Game/Entities/Bubble.tpl", "Fish", 90, "first");
        Assert.True(fw.Entity.IsLoadingEntity(-1));
        fw.Step(1f / 30f);
        var first = (Bubble)fw.Entity.GetEntity(-1)!.Logic;
        Assert.Equal("first", first.Data);
        fw.Entity.HideEntity(-1);
        Assert.False(fw.Entity.HasEntity(-1));

        fw.Entity.ShowEntity(-2, typeof(Bubble), "Assets/Game/Entities/Bubble.tpl", "Fish", 90, "second");
        // No Step comes between the request and this lookup: a pooled object is shown at once,
        // unlike the first load.
        var again = (Bubble)fw.Entity.GetEntity(-2)!.Logic;
        Assert.Same(first, again);
        // One init, two shows and one hide: reuse skips OnInit but passes the new user data to
        // OnShow.
        Assert.Equal((1, 2, 1, "second"), (again.Inits, again.Shows, again.Hides, (string?)again.Data));
    }

    [Fact]
    public void HidingAnEntityThatIsStillLoadingCancelsIt()
    {
        var fw = NewFramework();
        fw.Entity.ShowEntity(-1, typeof(Bubble), "Assets/Game/Entities/Bubble.tpl", "Fish", 90, null);
        fw.Entity.HideEntity(-1);
        // The step in which the load would have completed must not bring the entity back.
        fw.Step(1f / 30f);
        Assert.False(fw.Entity.HasEntity(-1));
        Assert.Equal(0, fw.Entity.EntityCount);
    }

    [Fact]
    public void AFormOpenedOverAnotherCoversItAndClosingRevealsIt()
    {
        var fw = NewFramework();
        fw.UI.OpenUIForm("Assets/Game/UI/UIForms/Panel.tpl", "Popup", 50, false, null);
        fw.Step(1f / 30f);
        var below = (Panel)fw.UI.GetAllLoadedUIForms()[0].Logic;
        int topId = fw.UI.OpenUIForm("Assets/Game/UI/UIForms/Panel.tpl", "Popup", 50, true, null);
        fw.Step(1f / 30f);
        var top = (Panel)fw.UI.GetUIForm(topId)!.Logic;
        Assert.NotSame(below, top);
        // The covered form hears cover before pause; on closing, the pair is undone in reverse,
        // resume before reveal. Its own depth stays 1 throughout, so no second depth call appears.
        Assert.Equal(new[] { "open", "depth1", "cover", "pause" }, below.Calls);
        Assert.Equal(2, fw.UI.GetUIForm(topId)!.DepthInUIGroup);

        fw.UI.CloseUIForm(topId);
        Assert.Equal(new[] { "open", "depth1", "cover", "pause", "resume", "reveal" }, below.Calls);
        Assert.Equal("close", top.Calls[^1]);
    }

    [Fact]
    public void SoundsFadeAndAFullGroupGivesWayOnlyToEqualOrHigherPriority()
    {
        var fw = NewFramework();
        var backend = (SilentSoundBackend)fw.Sound.Backend;
        fw.Sound.GetSoundGroup("Sound")!.Volume = 0.5f;
        int a = fw.Sound.PlaySound("a", "Sound", 10, new SoundPlayOptions { Priority = 10, Loop = true, FadeInSeconds = 1f }, null, null);
        int b = fw.Sound.PlaySound("b", "Sound", 20, new SoundPlayOptions { Priority = 20, Loop = true }, null, null);
        fw.Step(0.5f);
        // Half of the one-second fade-in has passed, so the volume is 0.5 (group) x 0.5 (fade) =
        // 0.25. Sound b has no fade and plays at the group's 0.5.
        Assert.Equal(0.25f, backend.Playing[a].Volume, 3);
        Assert.Equal(0.5f, backend.Playing[b].Volume, 3);

        // Both places are taken by priorities 10 and 20. Priority 5 is below both and gets none;
        // priority 30 takes the place of a, the lower of the two, and b plays on.
        int low = fw.Sound.PlaySound("c", "Sound", 5, new SoundPlayOptions { Priority = 5, Loop = true }, null, null);
        int high = fw.Sound.PlaySound("d", "Sound", 30, new SoundPlayOptions { Priority = 30, Loop = true }, null, null);
        fw.Step(0.1f);
        Assert.False(fw.Sound.IsPlaying(low));
        Assert.True(fw.Sound.IsPlaying(high));
        Assert.False(fw.Sound.IsPlaying(a));

        // The fade-out lasts 0.2 s: after 0.1 s the sound still counts as playing, after 0.25 s it
        // is gone.
        fw.Sound.StopSound(b, 0.2f);
        fw.Step(0.1f);
        Assert.True(fw.Sound.IsPlaying(b));
        fw.Step(0.15f);
        Assert.False(fw.Sound.IsPlaying(b));
    }
}
