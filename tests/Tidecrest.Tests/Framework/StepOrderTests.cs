/*
 * Proves the order of the engine's steps within one frame and that each probed facility does its
 * work in its own step. Small probe classes and callbacks write "did" lines to a shared log, and
 * the engine's StepStarting hook writes a "step" line before each step. The test sets up work for
 * the facilities, runs a single Step and compares the whole log with one derived from
 * Engine.StepOrder.
 */
using System.Collections;
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Entities;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Physics;
using Tidecrest.Framework.Procedures;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Tests.Framework;

public class StepOrderTests
{
    /// <summary>
    /// Static because the probes are nested classes, some created by the engine from their type,
    /// with no reference to the test. It must be cleared before each use.
    /// </summary>
    private static readonly List<string> s_Log = new();

    private sealed class Receiver : Component { public void Ping(string? argument) => s_Log.Add("did HostMessages"); }
    private sealed class Wanderer : ProcedureBase
    {
        protected override void OnUpdate(Fsm<IProcedureOwner> fsm, float e, float r) => s_Log.Add("did Procedures");
    }
    private sealed class Swimmer : EntityLogic
    {
        protected override void OnUpdate(float e, float r) => s_Log.Add("did Entities");
    }
    private sealed class Screen : UIFormLogic
    {
        protected override void OnUpdate(float e, float r) => s_Log.Add("did Forms");
    }
    private sealed class Ticker : Behaviour
    {
        protected override void Update(float e, float r) => s_Log.Add("did Behaviours");
    }
    private sealed class Touch : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => s_Log.Add("did Physics");
    }

    [Fact]
    public void AFrameRunsItsNamedStepsInTheWrittenOrderAndEachFacilityWorksInItsOwnStep()
    {
        // The order is written out here as well, since the log check below derives its expectation
        // from StepOrder and would follow a changed order without complaint.
        Assert.Equal(new[]
        {
            EngineStep.HostMessages, EngineStep.Input, EngineStep.Resources, EngineStep.Events, EngineStep.Procedures,
            EngineStep.Entities, EngineStep.Forms, EngineStep.Behaviours, EngineStep.Physics, EngineStep.Tweens,
            EngineStep.Routines, EngineStep.Particles, EngineStep.Sound, EngineStep.EndOfFrame, EngineStep.Pictures,
        }, Engine.StepOrder);

        s_Log.Clear();
        var engine = new Engine(new EngineOptions());
        engine.StepStarting = step => s_Log.Add("step " + step);
        var root = engine.Graph.Root;

        root.CreateChild("Receiver").AddComponent<Receiver>();
        // The message finds its target by node name and method name, so renaming the node or Ping
        // breaks the delivery.
        engine.HostMessages.Post("Receiver", "Ping", "x");
        engine.Input.SetPointer(new Vector2(540f, 960f), true);
        engine.Input.WorldPointerDown += _ => s_Log.Add("did Input");
        engine.Templates.Register("T/Thing.tpl", () => new Node("Thing"));
        engine.Resource.LoadAsset("T/Thing.tpl", new AssetLoadCallbacks((n, a, d, u) => s_Log.Add("did Resources")), kind: AssetKind.Template);
        engine.Event.Subscribe(PingEvent.EventId, (s, e) => s_Log.Add("did Events"));
        // Fire only queues the event here; the handler has to write its line during the Events
        // step, not during this call.
        engine.Event.Fire(null, engine.Event.Acquire<PingEvent>());
        engine.Procedure.Initialize(new ProcedureBase[] { new Wanderer() });
        engine.Procedure.StartProcedure(typeof(Wanderer));
        engine.Templates.Register("T/Fish.tpl", () => new Node("Fish"));
        engine.Entity.AddEntityGroup("Fish");
        engine.Entity.ShowEntity(-1, typeof(Swimmer), "T/Fish.tpl", "Fish", 0, null);
        engine.Templates.Register("T/Screen.tpl", () => { var n = new Node("Screen"); n.AddComponent<Screen>(); return n; });
        engine.UI.AddUIGroup("Default");
        // The form and the entity above are requested before the frame, yet both must already be
        // updated within it.
        engine.UI.OpenUIForm("T/Screen.tpl", "Default", 0, false, null);
        root.CreateChild("Ticker").AddComponent<Ticker>();
        foreach (var name in new[] { "a", "b" })
        {
            var n = root.CreateChild(name);
            // Both circles stand at the same place and overlap from the start. Just one of them
            // carries the Touch handler, so the contact writes a single line.
            n.AddComponent<CircleCollider>().IsTrigger = true;
            if (name == "a") n.AddComponent<Touch>();
        }
        engine.Routines.Start(Route(root));

        engine.Step(1f / 30f);

        var expected = new List<string>();
        foreach (var step in Engine.StepOrder)
        {
            expected.Add("step " + step);
            // The four excluded steps have no probe and get a "step" line alone. Since the lists
            // are compared whole, work done twice or in a neighbouring step fails too.
            if (step is not (EngineStep.Tweens or EngineStep.Particles or EngineStep.Sound or EngineStep.Pictures)) expected.Add("did " + step);
        }
        Assert.Equal(expected, s_Log);
        // What the end of the frame made is already in this frame's pictures.
        Assert.Contains(engine.Pictures.Items, i => i.Node.Name == "Late");
    }

    private static IEnumerator Route(Node root)
    {
        // Waits first, so that the next line is written when the Routines step resumes the routine
        // and not while it is being started.
        yield return null;
        s_Log.Add("did Routines");
        yield return WaitForEndOfFrame.Instance;
        s_Log.Add("did EndOfFrame");
        // Made in the EndOfFrame step, after behaviours and routines have run; Pictures comes
        // later in the same frame and so must include it.
        root.CreateChild("Late").AddComponent<Image>();
    }
}
