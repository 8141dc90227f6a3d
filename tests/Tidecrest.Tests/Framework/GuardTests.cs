/*
 * Checks that a fault is logged while the engine keeps stepping. Faulty is a procedure that throws
 * in the callback named by its static FailOn, and Next is the procedure it changes to; their
 * Updates counters together show that no frame was lost. The second test opens a form whose table
 * row names a group that does not exist, and expects a warning and no form.
 */
using Tidecrest.Framework;
using Tidecrest.Framework.Procedures;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;
using Tidecrest.Tests.Support;

namespace Tidecrest.Tests.Framework;

/// <summary>A fault in one callback is logged and the frame goes on.</summary>
public class GuardTests
{
    private sealed class Faulty : ProcedureBase
    {
        /// <summary>
        /// Static, so the value outlives a single case: the test sets it before the procedure
        /// starts and clears it at the end.
        /// </summary>
        public static string? FailOn;
        public int Updates;
        protected override void OnEnter(Fsm<IProcedureOwner> fsm)
        {
            if (FailOn == "enter") throw new InvalidOperationException("enter broke");
        }
        protected override void OnUpdate(Fsm<IProcedureOwner> fsm, float e, float r)
        {
            // Counted before the throw, so an update that fails still counts as a frame.
            Updates++;
            if (FailOn == "update") throw new InvalidOperationException("update broke");
            if (FailOn == "leave") ChangeState<Next>(fsm);
        }
        protected override void OnLeave(Fsm<IProcedureOwner> fsm, bool isShutdown)
        {
            if (FailOn == "leave") throw new InvalidOperationException("leave broke");
        }
    }

    private sealed class Next : ProcedureBase
    {
        public int Updates;
        protected override void OnUpdate(Fsm<IProcedureOwner> fsm, float e, float r) => Updates++;
    }

    [Theory]
    [InlineData("enter", "enter broke", typeof(Faulty))]
    [InlineData("update", "update broke", typeof(Faulty))]
    [InlineData("leave", "leave broke", typeof(Next))]
    public void AProcedureThatThrowsIsLoggedOnceAndTheFrameGoesOn(string failOn, string message, Type currentAfter)
    {
        using var logs = new LogCapture();
        Faulty.FailOn = failOn;
        var fw = new Engine(new EngineOptions());
        var faulty = new Faulty();
        var next = new Next();
        fw.Procedure.Initialize(new ProcedureBase[] { faulty, next });
        fw.Procedure.StartProcedure(typeof(Faulty));
        for (int i = 0; i < 5; i++) fw.Step(1f / 30f);

        Assert.IsType(currentAfter, fw.Procedure.CurrentProcedure);
        // In the leave case Faulty gets the first frame and asks for the change, its OnLeave
        // throws, and Next still takes over for the other four: 1 + 4 = 5.
        Assert.Equal(5, faulty.Updates + next.Updates);
        var errors = logs.Lines.Where(l => l.Level == LogLevel.Error && l.Message.Contains(message, StringComparison.Ordinal)).ToList();
        // In the update case the procedure throws in all five frames, yet one error line is
        // expected: a fault that repeats must not fill the log.
        Assert.Single(errors);
        Assert.Contains("failed on " + failOn, errors[0].Message);
        fw.Shutdown();
        Faulty.FailOn = null;
    }

    [Fact]
    public void AFormRowNamingAnUnknownGroupIsLoggedAndOpensNothing()
    {
        using var h = new Save.GameHarness();
        GameEntry.DataTable.CreateDataTable<DRUIForm>(Save.GameHarness.Table(
            Save.GameHarness.Row(3, "short notice", "TipMessageForm", "Tip", "true", "false"),
            Save.GameHarness.Row(30, "lost form", "LostForm", "Nowhere", "false", "false")));
        // The template is registered, so a missing asset can not be the reason why nothing opens;
        // that leaves the unknown group.
        h.Framework.Templates.Register(AssetUtility.GetUIFormAsset("LostForm"), () =>
        {
            var node = new Node("LostForm");
            node.AddComponent<Save.RecordingForm>();
            return node;
        });

        Assert.Null(UIExtension.OpenUIForm(30, "data"));
        // Gives a load that was started after all the time to finish, so that it would show up in
        // the check below.
        h.Step(2);
        Assert.Empty(GameEntry.UI.GetAllLoadedUIForms());
        Assert.Contains(h.Logs.Lines, l => l.Level == LogLevel.Warning
            && l.Message.Contains("row 30", StringComparison.Ordinal) && l.Message.Contains("'Nowhere'", StringComparison.Ordinal));
        // The framework itself refuses the group without throwing.
        Assert.Equal(0, h.Framework.UI.OpenUIForm("Assets/Game/UI/UIForms/LostForm.tpl", "Nowhere", 50, false, null));
    }
}
