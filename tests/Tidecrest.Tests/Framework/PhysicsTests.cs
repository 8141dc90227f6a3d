/*
 * Checks collider queries, trigger contacts and body movement in the physics world. The nested
 * World wraps an engine with the game's layers registered, adds colliders and steps whole frames.
 * Recorders on the nodes write the contacts they hear into one shared log, which tests read and
 * empty with Take. Query tests compare the caller's buffer with hand-written lists or with a walk
 * over every collider. Order matters throughout: results and contacts follow the order in which
 * colliders were registered.
 */
using System.Numerics;
using Tidecrest.Framework;
using Tidecrest.Framework.Entities;
using Tidecrest.Framework.Physics;
using Tidecrest.Framework.Scene;

namespace Tidecrest.Tests.Framework;

public class PhysicsTests
{
    private const float Frame = 1f / 30f;

    /// <summary>Writes every contact it hears as "enter a-b", "stay a-b", "exit a-b" (receiver first).</summary>
    private sealed class Recorder : Component, ITriggerHandler
    {
        /// <summary>
        /// Has to be set in the initializer by whoever creates the recorder. World hands the same
        /// list to its recorders, which is what makes the order between different receivers
        /// visible.
        /// </summary>
        public List<string> Log = null!;
        public Action<Collider>? OnEnter;
        /// <summary>
        /// The line is logged before OnEnter runs, so a contact whose handler throws or hides a
        /// node still shows in the log.
        /// </summary>
        public void OnTriggerEnter(Collider other) { Log.Add($"enter {Name}-{other.Name}"); OnEnter?.Invoke(other); }
        public void OnTriggerStay(Collider other) => Log.Add($"stay {Name}-{other.Name}");
        public void OnTriggerExit(Collider other) => Log.Add($"exit {Name}-{other.Name}");
    }

    private sealed class World
    {
        public readonly Engine Engine = new(new EngineOptions());
        public readonly List<string> Log = new();

        /// <summary>
        /// Names are registered before any collider is made, because setting an unknown LayerName
        /// leaves a collider on the default layer.
        /// </summary>
        public World() => GameLayers.Register(Engine);

        public Node Root => Engine.Graph.Root;

        /// <summary>
        /// Creates the node inside the scene and then the collider, so calls to Add fix the
        /// registration order. IsTrigger is set before setup runs, which lets setup turn it off
        /// again. Pass record: false where only queries matter.
        /// </summary>
        public T Add<T>(string name, float x, float y, Action<T>? setup = null, Node? parent = null, bool record = true) where T : Collider, new()
        {
            var node = (parent ?? Root).CreateChild(name, x, y);
            var c = node.AddComponent<T>();
            c.IsTrigger = true;
            setup?.Invoke(c);
            if (record) node.AddComponent(new Recorder { Log = Log });
            return c;
        }

        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++) Engine.Step(Frame);
        }

        /// <summary>
        /// Returns a copy and empties the log, so the next call shows only contacts heard since
        /// this one.
        /// </summary>
        public List<string> Take()
        {
            var copy = Log.ToList();
            Log.Clear();
            return copy;
        }
    }

    /// <summary>
    /// Worked rows: "offset 1,0 rot 90" swings the circle's centre to (0, 1), so the point (0,
    /// 1.95) is 0.95 away and inside. For the box turned 45 degrees, the reach along the diagonal
    /// is 0.707 + 0.5 = 1.207; a centre at (1.2, 1.2) is 1.697 away and misses, one at (0.8, 0.8)
    /// is 1.131 away and hits. An uneven node scale enlarges a circle by its larger axis.
    /// </summary>
    public static TheoryData<string, string, bool> Shapes => new()
    {
        // A shape made in a small language: kind, position, size, rotation, scale of its node.
        { "circle r1", "point 0.99,0", true },
        { "circle r1", "point 1.01,0", false },
        { "circle r1 scale 2,1", "point 1.9,0", true },
        { "circle r1 scale 2,1", "point 0,2.1", false },
        { "circle r1 offset 1,0 rot 90", "point 0,1.95", true },
        { "circle r1 offset 1,0 rot 90", "point 1.5,0", false },
        { "box 2,1", "point 0.99,0.49", true },
        { "box 2,1 rot 90", "point 0,0.9", true },
        { "box 2,1 rot 90", "point 0.9,0", false },
        { "box 2,2", "circle 1.5,0 r0.6", true },
        // The corner is 0.707 away: the bounds meet, the shapes do not.
        { "box 2,2", "circle 1.5,1.5 r0.6", false },
        { "box 2,2", "circle 1.5,1.5 r0.75", true },
        // A square turned 45° whose bounds reach into the box, whose corner does not.
        { "box 1,1", "box 1.2,1.2 1,1 rot 45", false },
        { "box 1,1", "box 0.8,0.8 1,1 rot 45", true },
        { "circle r0.5", "box 0.9,0 2,0.2 rot 0", true },
        { "circle r0.5", "box 0.9,0 2,0.2 rot 90", false },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void QueriesFindTheShapeAsItsNodeIsPlacedTurnedAndScaled(string shape, string query, bool hit)
    {
        var w = new World();
        var parts = shape.Split(' ');
        var node = w.Root.CreateChild("shape");
        // The slice drops the leading "r" of a radius such as "r0.5". Whatever is not a circle is
        // read as a box with a "width,height" size.
        Collider c = parts[0] == "circle"
            ? node.AddComponent(new CircleCollider { Radius = F(parts[1][1..]) })
            : node.AddComponent(new BoxCollider { Size = V(parts[1]) });
        // After kind and size the words come in pairs, keyword then value, hence the step of two.
        for (int i = 2; i < parts.Length; i += 2)
        {
            switch (parts[i])
            {
                case "scale": var s = V(parts[i + 1]); node.LocalScale = new Vector3(s, 1f); break;
                case "rot": node.LocalRotation = F(parts[i + 1]); break;
                case "offset": c.Offset = V(parts[i + 1]); break;
            }
        }
        w.Step();
        var found = new Collider[4];
        var q = query.Split(' ');
        // A box query reads "box centre size rot angle": index 3 holds the word "rot", so the
        // angle is at index 4.
        int n = q[0] switch
        {
            "point" => w.Engine.Physics.OverlapPoint(V(q[1]), found),
            "circle" => w.Engine.Physics.OverlapCircle(V(q[1]), F(q[2][1..]), found),
            _ => w.Engine.Physics.OverlapBox(V(q[1]), V(q[2]), F(q[4]), found),
        };
        Assert.Equal(hit ? 1 : 0, n);
        // The collider's own point test has to agree with the world query, since the random test
        // further down uses it as its reference.
        if (q[0] == "point") Assert.Equal(hit, c.OverlapPoint(V(q[1])));
    }

    /// <summary>
    /// The invariant culture keeps "0.99" readable on machines whose decimal sign is a comma.
    /// </summary>
    private static float F(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);
    private static Vector2 V(string s) { var p = s.Split(','); return new Vector2(F(p[0]), F(p[1])); }

    [Fact]
    public void QueriesFillTheCallersBufferInRegistrationOrderFilteredByLayerAndTriggerFlag()
    {
        var w = new World();
        var fishA = w.Add<CircleCollider>("fishA", 0, 0, c => c.LayerName = "Fish", record: false);
        var ball = w.Add<CircleCollider>("ball", 0.1f, 0, c => { c.LayerName = "Bullet"; c.IsTrigger = false; }, record: false);
        var fishB = w.Add<CircleCollider>("fishB", -0.1f, 0, c => c.LayerName = "Fish", record: false);
        var fishC = w.Add<CircleCollider>("fishC", 0, 0.1f, c => c.LayerName = "Fish", record: false);
        w.Add<CircleCollider>("far", 5, 5, c => c.LayerName = "Fish", record: false);
        var physics = w.Engine.Physics;
        // Later registrations of the same spot still come after, whatever the grid's order.
        fishA.Enabled = false;
        // Enabling again registers the collider anew, so fishA, added first, now comes last in the
        // results below.
        fishA.Enabled = true;

        var buffer = new Collider[8];
        int n = physics.OverlapCircle(Vector2.Zero, 0.2f, buffer);
        Assert.Equal(new Collider[] { ball, fishB, fishC, fishA }, buffer.Take(n));

        n = physics.OverlapCircle(Vector2.Zero, 0.2f, buffer, physics.Layers.Mask("Fish"));
        Assert.Equal(new Collider[] { fishB, fishC, fishA }, buffer.Take(n));

        n = physics.OverlapCircle(Vector2.Zero, 0.2f, buffer, includeTriggers: false);
        Assert.Equal(new Collider[] { ball }, buffer.Take(n));

        var two = new Collider[2];
        // A full buffer is no error: the query stops at its length and returns 2, keeping the
        // earliest registered hits.
        Assert.Equal(2, physics.OverlapCircle(Vector2.Zero, 0.2f, two));
        Assert.Equal(new Collider[] { ball, fishB }, two);
        Assert.Same(ball, physics.OverlapCircleFirst(Vector2.Zero, 0.2f));
        Assert.Null(physics.OverlapCircleFirst(new Vector2(-5f, -5f), 0.2f));
    }

    [Fact]
    public void QueriesSeeCollidersThatJoinedOrMovedSinceTheLastStep()
    {
        var w = new World();
        var fish = w.Add<CircleCollider>("fish", 0, 0, record: false);
        w.Step();
        var buffer = new Collider[2];
        var physics = w.Engine.Physics;
        Assert.Equal(1, physics.OverlapPoint(Vector2.Zero, buffer));

        // Moved after the step: the first query after a step looks again.
        fish.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        w.Step();
        fish.Transform.LocalPosition = new Vector3(6f, 0f, 0f);
        Assert.Equal(1, physics.OverlapPoint(new Vector2(6f, 0f), buffer));

        // No step follows: a collider that joins or leaves shows in the very next query.
        var late = w.Add<CircleCollider>("late", -3, 0, record: false);
        Assert.Equal(1, physics.OverlapPoint(new Vector2(-3f, 0f), buffer));
        late.Transform.SetActive(false);
        Assert.Equal(0, physics.OverlapPoint(new Vector2(-3f, 0f), buffer));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void QueriesAfterAStepJoinOrLeaveMatchEveryShapeAsItIsThen(int seed)
    {
        // The grid is built in the step and only touched up at queries: whatever moved, joined, left,
        // grew or came back, the first query after a step, a join or a leave finds what a walk over
        // every collider would find, in registration order.
        var rng = new Random(seed);
        var w = new World();
        var all = new List<Collider>();
        // Used for the first forty colliders and again during the rounds, so newcomers are mixed
        // with colliders that have moved, grown or been hidden.
        Collider Add()
        {
            float x = (float)(rng.NextDouble() * 12 - 6), y = (float)(rng.NextDouble() * 12 - 6);
            Collider c = rng.Next(3) == 0
                ? w.Add<BoxCollider>("box" + all.Count, x, y, b => b.Size = new Vector2(0.2f + (float)rng.NextDouble() * 2f, 0.5f), record: false)
                : w.Add<CircleCollider>("circle" + all.Count, x, y, b => b.Radius = 0.1f + (float)rng.NextDouble(), record: false);
            all.Add(c);
            return c;
        }
        for (int i = 0; i < 40; i++) Add();
        var buffer = new Collider[64];
        for (int round = 0; round < 300; round++)
        {
            for (int m = 0; m < 6; m++)
            {
                var n = all[rng.Next(all.Count)].Transform;
                // Mostly small drifts, now and then a jump or a collider grown to span a great many cells.
                n.LocalPosition = rng.Next(10) == 0
                    ? new Vector3((float)(rng.NextDouble() * 14 - 7), (float)(rng.NextDouble() * 14 - 7), 0f)
                    : n.LocalPosition + new Vector3((float)(rng.NextDouble() - 0.5) * 0.4f, (float)(rng.NextDouble() - 0.5) * 0.4f, 0f);
                // A collider scaled up thirty times stays that large until it happens to be picked
                // again, so its great span lasts over several rounds.
                n.LocalScale = rng.Next(40) == 0 ? new Vector3(30f, 30f, 1f) : Vector3.One;
            }
            var active = all.Where(c => c.Transform.ActiveSelf).ToList();
            var resting = all.Where(c => !c.Transform.ActiveSelf).ToList();
            // Each round makes one step, join or leave after the moves, because that is what
            // obliges the next query to see them. When there is nothing to hide or to bring back,
            // the guard fails and the round steps instead.
            switch (rng.Next(4))
            {
                case 0: Add(); break;
                case 1 when active.Count > 0: active[rng.Next(active.Count)].Transform.SetActive(false); break;
                case 2 when resting.Count > 0: resting[rng.Next(resting.Count)].Transform.SetActive(true); break;
                default: w.Step(); break;
            }
            var p = new Vector2((float)(rng.NextDouble() * 12 - 6), (float)(rng.NextDouble() * 12 - 6));
            int found = w.Engine.Physics.OverlapPoint(p, buffer);
            // The reference result tests each active collider by itself. Sorting by Id yields
            // registration order, in which a collider that came back stands behind those that
            // stayed.
            var expected = all.Where(c => c.Transform.ActiveInHierarchy && c.OverlapPoint(p)).OrderBy(c => c.Id).ToList();
            Assert.Equal(expected, buffer.Take(found));
        }
    }

    [Fact]
    public void ABodyCrossingATriggerHearsEnterStayAndExitOnceEachFrame()
    {
        var w = new World();
        w.Add<BoxCollider>("net", 0, 0, c => c.Size = new Vector2(1f, 1f));
        var ball = w.Add<CircleCollider>("ball", -1.2f, 0, c => { c.Radius = 0.25f; c.IsTrigger = false; });
        // 0.3 units a frame: touching from x = -0.75 to x = 0.75.
        ball.Transform.AddComponent<RigidBody>().Velocity = new Vector2(9f, 0f);

        var frames = new List<string>();
        // The body moves before contacts are worked out in the same step: frame 2 ends at -0.6,
        // within 0.75 of the net, and reports the enter at once. Frame 7 ends at 0.9, out of
        // reach, and reports the exit.
        for (int f = 1; f <= 8; f++)
        {
            w.Step();
            frames.Add($"{f} {ball.Transform.Position.X:0.0}: " + string.Join(", ", w.Take()));
        }
        Assert.Equal(new[]
        {
            "1 -0.9: ",
            "2 -0.6: enter net-ball, enter ball-net",
            "3 -0.3: stay net-ball, stay ball-net",
            "4 0.0: stay net-ball, stay ball-net",
            "5 0.3: stay net-ball, stay ball-net",
            "6 0.6: stay net-ball, stay ball-net",
            "7 0.9: exit net-ball, exit ball-net",
            "8 1.2: ",
        }, frames);
    }

    [Fact]
    public void ContactsOfAFrameComeExitsFirstThenEntersThenStaysEachInRegistrationOrder()
    {
        var w = new World();
        var a = w.Add<CircleCollider>("a", 0, 0);
        var b = w.Add<CircleCollider>("b", 0.5f, 0);
        var c = w.Add<CircleCollider>("c", 5, 0);
        var d = w.Add<CircleCollider>("d", 5.5f, 0);
        w.Step();
        Assert.Equal(new[] { "enter a-b", "enter b-a", "enter c-d", "enter d-c" }, w.Take());
        // b leaves a for c; d stays with c.
        b.Transform.LocalPosition = new Vector3(4.2f, 0f, 0f);
        w.Step();
        // At x = 4.2, b is 0.8 from c, which touches, and 1.3 from d, which does not. Within a
        // pair the collider registered first is told first.
        Assert.Equal(new[] { "exit a-b", "exit b-a", "enter b-c", "enter c-b", "stay c-d", "stay d-c" }, w.Take());
        _ = a; _ = d;
    }

    [Fact]
    public void LayersThatDoNotMeetAndPairsWithoutATriggerMakeNoContacts()
    {
        var w = new World();
        w.Engine.Physics.SetLayerCollision("Bullet", "Bullet", false);
        w.Add<CircleCollider>("ball1", 0, 0, c => c.LayerName = "Bullet");
        w.Add<CircleCollider>("ball2", 0.1f, 0, c => c.LayerName = "Bullet");
        w.Add<CircleCollider>("rock1", 5, 0, c => c.IsTrigger = false);
        w.Add<CircleCollider>("rock2", 5.1f, 0, c => c.IsTrigger = false);
        w.Add<CircleCollider>("fish", 0.2f, 0, c => c.LayerName = "Fish");
        w.Step();
        // The balls overlap but their layer does not meet itself, and neither rock is a trigger.
        // What remains is each ball with the fish, told to both sides.
        Assert.Equal(new[] { "enter ball1-fish", "enter fish-ball1", "enter ball2-fish", "enter fish-ball2" }, w.Take());
        Assert.False(w.Engine.Physics.GetLayerCollision(GameLayers.Bullet, GameLayers.Bullet));
        Assert.True(w.Engine.Physics.GetLayerCollision(GameLayers.Fish, GameLayers.Bullet));
    }

    /// <summary>
    /// The flag says whether the collider can be brought back afterwards; a destroyed one can not.
    /// </summary>
    public static TheoryData<string, bool> Leavings => new()
    {
        { "node hidden", true },
        { "parent hidden", true },
        { "collider disabled", true },
        { "taken out of the scene", true },
        { "destroyed", false },
    };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void ALeaverDropsItsContactsThePartnerHearsTheExitAndAReturnStartsAfresh(string how, bool canReturn)
    {
        var w = new World();
        var holder = w.Root.CreateChild("pool");
        w.Add<CircleCollider>("fish", 0, 0);
        var ball = w.Add<CircleCollider>("ball", 0.2f, 0, parent: holder);
        w.Step(2);
        Assert.Equal(new[] { "enter fish-ball", "enter ball-fish", "stay fish-ball", "stay ball-fish" }, w.Take());

        // Each reversible case replaces this with the exact undo of its own way of leaving, so the
        // second half of the test is the same for them.
        Action back = () => { };
        switch (how)
        {
            case "node hidden": ball.Transform.SetActive(false); back = () => ball.Transform.SetActive(true); break;
            case "parent hidden": holder.SetActive(false); back = () => holder.SetActive(true); break;
            case "collider disabled": ball.Enabled = false; back = () => ball.Enabled = true; break;
            case "taken out of the scene": ball.Transform.SetParent(null); back = () => ball.Transform.SetParent(holder); break;
            case "destroyed": ball.Transform.Destroy(); break;
        }
        // Two steps show that the partner hears the exit once and then silence. The leaver itself
        // is told nothing.
        w.Step(2);
        // A destroyed collider has no node left to name it.
        Assert.Equal(new[] { canReturn ? "exit fish-ball" : "exit fish-CircleCollider" }, w.Take());
        if (!canReturn) return;

        back();
        w.Step();
        // An enter, not a stay: the contact from before the absence must have been forgotten.
        Assert.Equal(new[] { "enter fish-ball", "enter ball-fish" }, w.Take());
    }

    private sealed class Ball : EntityLogic { }

    [Fact]
    public void AHiddenEntityGoesToItsPoolWithoutContactsAndShownAgainStartsAfresh()
    {
        var w = new World();
        w.Engine.Templates.Register("Ball.tpl", () =>
        {
            var n = new Node("ball");
            // The template builds its node outside the scene, so World.Add can not be used and the
            // recorder is wired to the shared log by hand.
            n.AddComponent<CircleCollider>().IsTrigger = true;
            n.AddComponent(new Recorder { Log = w.Log });
            return n;
        });
        w.Engine.Entity.AddEntityGroup("Battery");
        w.Add<CircleCollider>("fish", 0, 0);
        w.Engine.Entity.ShowEntity(-1, typeof(Ball), "Ball.tpl", "Battery", 0, null);
        // The entity loads and joins within the first step, early enough for its enter; the second
        // step gives the stay.
        w.Step(2);
        Assert.Equal(new[] { "enter fish-ball", "enter ball-fish", "stay fish-ball", "stay ball-fish" }, w.Take());

        w.Engine.Entity.HideEntity(-1);
        w.Step(2);
        // The pooled ball keeps its recorder, so an exit sent to it would show up here as a second
        // line.
        Assert.Equal(new[] { "exit fish-ball" }, w.Take());

        // The pooled object comes back at once, in the same place.
        w.Engine.Entity.ShowEntity(-2, typeof(Ball), "Ball.tpl", "Battery", 0, null);
        w.Step();
        Assert.Equal(new[] { "enter fish-ball", "enter ball-fish" }, w.Take());
    }

    [Fact]
    public void AHandlerThatHidesItsPartnerOnEnterLeavesThePartnerUntoldAndHearsTheExit()
    {
        var w = new World();
        var fish = w.Add<CircleCollider>("fish", 0, 0);
        var ball = w.Add<CircleCollider>("ball", 0.2f, 0);
        var other = w.Add<CircleCollider>("other", 0.1f, 0.1f);
        // Hides the ball while the frame's contacts are still being delivered.
        fish.Transform.GetComponent<Recorder>()!.OnEnter = c => { if (c == ball) ball.Transform.SetActive(false); };
        w.Step();
        // After fish hears ball, the ball is gone: its own enter and both enters between ball and
        // other are dropped. Fish was told of the enter, so it gets the matching exit within the
        // same step; other heard no enter and so gets no exit.
        Assert.Equal(new[] { "enter fish-ball", "enter fish-other", "enter other-fish", "exit fish-ball" }, w.Take());
        w.Step();
        Assert.Equal(new[] { "stay fish-other", "stay other-fish" }, w.Take());
        _ = other;
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOtherContactsStillArrive()
    {
        // Opened before the step so that the handler's exception is caught in the log.
        using var logs = new Support.LogCapture();
        var w = new World();
        var a = w.Add<CircleCollider>("a", 0, 0);
        w.Add<CircleCollider>("b", 0.2f, 0);
        a.Transform.GetComponent<Recorder>()!.OnEnter = _ => throw new InvalidOperationException("net broke");
        w.Step();
        // The throwing handler logged its line first, and b must still be told although a failed.
        Assert.Equal(new[] { "enter a-b", "enter b-a" }, w.Take());
        Assert.True(logs.Contains("net broke"));
    }

    [Fact]
    public void ATemplateBuiltAwayFromTheSceneJoinsWhenItIsPutIn()
    {
        var w = new World();
        w.Add<CircleCollider>("fish", 0, 0);
        // Built detached and active, then attached: no enable call reaches the collider.
        var ball = new Node("ball");
        var c = ball.AddComponent<CircleCollider>();
        c.IsTrigger = true;
        ball.AddComponent(new Recorder { Log = w.Log });
        // Outside the scene a collider has nothing to register with; it has joined by the end of
        // the first step after being attached.
        Assert.False(c.IsRegistered);
        w.Root.AddChild(ball);
        w.Step();
        Assert.True(c.IsRegistered);
        Assert.Equal(new[] { "enter fish-ball", "enter ball-fish" }, w.Take());
    }

    [Fact]
    public void ABodyMovesByGameTimeAndStandsStillWhileTheGameIsPaused()
    {
        var w = new World();
        var node = w.Root.CreateChild("parent", 1f, 0f);
        node.LocalScale = new Vector3(2f, 2f, 1f);
        var body = node.CreateChild("ball").AddComponent<RigidBody>();
        body.Velocity = new Vector2(3f, -6f);
        body.AngularVelocity = 90f;
        w.Step(10);
        // Ten frames are 1/3 s, so the body moves (1, -2) from (1, 0) to (2, -2). Velocity is in
        // world units: if the parent's scale of 2 applied, the body would end at (3, -4). The turn
        // is 90 / 3 = 30 degrees.
        Assert.Equal(new Vector2(2f, -2f), Round(body.Transform.WorldPosition2));
        Assert.Equal(30f, body.Transform.Rotation, 3);

        // A game speed of 0 is the pause: the engine still steps, but no game time passes for
        // bodies.
        w.Engine.Base.GameSpeed = 0f;
        w.Step(10);
        Assert.Equal(new Vector2(2f, -2f), Round(body.Transform.WorldPosition2));
    }

    /// <summary>
    /// Rounding to three decimals absorbs the float error that builds up over ten steps.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    [Fact]
    public void ManyCollidersFindTheSamePairsAsTestingEveryPair()
    {
        var w = new World();
        var rng = new Random(5);
        var all = new List<Collider>();
        for (int i = 0; i < 120; i++)
        {
            float x = (float)(rng.NextDouble() * 12 - 6), y = (float)(rng.NextDouble() * 20 - 10);
            Collider c = i % 3 == 0
                ? w.Add<BoxCollider>("c" + i, x, y, b => b.Size = new Vector2((float)rng.NextDouble() * 2f + 0.1f, (float)rng.NextDouble() * 0.6f + 0.1f), record: false)
                : w.Add<CircleCollider>("c" + i, x, y, b => b.Radius = (float)rng.NextDouble() * 0.8f + 0.05f, record: false);
            c.Transform.LocalRotation = (float)(rng.NextDouble() * 360);
            all.Add(c);
        }
        // One long beam across the whole sea goes past the grid.
        all.Add(w.Add<BoxCollider>("beam", 0, 0, b => b.Size = new Vector2(0.3f, 40f), record: false));
        w.Step();

        // Room for every collider, so no hit is cut off and the comparison with the full walk is
        // fair.
        var buffer = new Collider[all.Count];
        for (int k = 0; k < 60; k++)
        {
            var p = new Vector2((float)(rng.NextDouble() * 12 - 6), (float)(rng.NextDouble() * 20 - 10));
            float r = (float)rng.NextDouble();
            int n = w.Engine.Physics.OverlapCircle(p, r, buffer);
            // Nothing here is disabled and enabled again, so the order of the list is the
            // registration order the query must follow.
            var expected = all.Where(c => Touches(c, p, r)).Select(c => c.Name).ToArray();
            Assert.Equal(expected, buffer.Take(n).Select(c => c.Name).ToArray());
        }
        Assert.True(w.Engine.Physics.ContactCount > 0);
    }

    // Worked out from the node's corners, apart from the code under test.
    private static bool Touches(Collider c, Vector2 p, float r)
    {
        var m = c.Transform.WorldMatrix;
        if (c is CircleCollider circle)
        {
            // The matrix rows hold the images of the local axes, and their lengths are the scales.
            // The larger one is used, so an unevenly scaled circle stays a circle.
            float scale = MathF.Max(new Vector2(m.M11, m.M12).Length(), new Vector2(m.M21, m.M22).Length());
            return Vector2.Distance(Vector2.Transform(c.Offset, m), p) <= circle.Radius * scale + r;
        }
        var h = ((BoxCollider)c).Size / 2f;
        // The corners run counter-clockwise, which the side test below relies on. Offset is added
        // before the transform so that it turns and scales with the node.
        var corners = new[] { new Vector2(-h.X, -h.Y), new Vector2(h.X, -h.Y), new Vector2(h.X, h.Y), new Vector2(-h.X, h.Y) }
            .Select(k => Vector2.Transform(c.Offset + k, m)).ToArray();
        bool inside = true;
        for (int i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            var ab = b - a;
            // Gives the nearest point of the edge as a fraction of its length, clamped so that it
            // stays between the two corners. Edges must not have zero length; the boxes tested
            // here are at least 0.1 wide and high.
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            // The small slack keeps a touch at exactly the radius from being lost to rounding.
            if (Vector2.Distance(a + ab * t, p) <= r + 1e-5f) return true;
            // Positive when p lies to the left of the edge, which is the inner side for
            // counter-clockwise corners. A single negative value puts p outside.
            float cross = ab.X * (p.Y - a.Y) - ab.Y * (p.X - a.X);
            if (cross < 0f) inside = false;
        }
        // Reached when no edge is within r: the circle still touches if its centre lies deep
        // inside the box.
        return inside;
    }
}
