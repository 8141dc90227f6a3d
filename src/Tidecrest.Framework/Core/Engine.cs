using Tidecrest.Framework.Data;
using Tidecrest.Framework.Entities;
using Tidecrest.Framework.Events;
using Tidecrest.Framework.Localization;
using Tidecrest.Framework.Particles;
using Tidecrest.Framework.Physics;
using Tidecrest.Framework.Procedures;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Routines;
using Tidecrest.Framework.Scene;
using Tidecrest.Framework.SceneLoading;
using Tidecrest.Framework.Settings;
using Tidecrest.Framework.Sound;
using Tidecrest.Framework.Tweens;
using Tidecrest.Framework.Ui;

namespace Tidecrest.Framework;

/// <summary>What a run of the framework is built from: time, dice, assets, storage, audio.</summary>
public sealed class EngineOptions
{
    public IClock Clock { get; init; } = new SystemClock();
    public IRandomSource Random { get; init; } = new SeededRandom();
    public IAssetSource Assets { get; init; } = new MemoryAssetSource();
    public ISpriteSource Sprites { get; init; } = new AnySpriteSource();
    public IKeyValueStore SettingsStore { get; init; } = new MemoryKeyValueStore();
    public ISoundBackend Sound { get; init; } = new SilentSoundBackend();
    /// <summary>Where the save and log live; null keeps everything in memory.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>The clipboard (the system's in a window).</summary>
    public IClipboard Clipboard { get; init; } = new MemoryClipboard();
}

/// <summary>The named steps of one frame, in the order <see cref="Engine.Step"/> runs them (<see cref="Engine.StepOrder"/>).</summary>
public enum EngineStep
{
    /// <summary>Host callbacks posted since the last frame reach their scene objects.</summary>
    HostMessages,
    /// <summary>The pointer (and wheel) against what was drawn last frame: UI pointer events, world presses.</summary>
    Input,
    /// <summary>Finished asset loads call back.</summary>
    Resources,
    /// <summary>Queued events are delivered.</summary>
    Events,
    /// <summary>The current procedure updates.</summary>
    Procedures,
    /// <summary>Shown entities update, in the order they were shown.</summary>
    Entities,
    /// <summary>Open, unpaused forms update.</summary>
    Forms,
    /// <summary>Behaviours of active nodes update, in tree order.</summary>
    Behaviours,
    /// <summary>Rigid bodies move; trigger contacts (exit, enter, stay) are delivered.</summary>
    Physics,
    /// <summary>Tweens advance.</summary>
    Tweens,
    /// <summary>Routines run up to their next wait.</summary>
    Routines,
    /// <summary>Particle systems advance.</summary>
    Particles,
    /// <summary>Sound fades and finished voices.</summary>
    Sound,
    /// <summary>Routines waiting for the end of the frame go on.</summary>
    EndOfFrame,
    /// <summary>The draw list of this frame is built (also what the next frame's pointer hits).</summary>
    Pictures,
}

/// <summary>
/// Holds every facility and steps them once a frame, in the fixed order of <see cref="Engine.StepOrder"/>.
/// </summary>
public sealed class Engine
{
    public Engine(EngineOptions options)
    {
        Options = options;
        Clock = options.Clock;
        Random = options.Random;
        Graph = new SceneGraph(this);
        Base = new BaseComponent();
        References = new ReferencePool();
        Event = new EventComponent(References);
        Templates = new TemplateRegistry();
        Resource = new ResourceComponent(options.Assets, Templates, options.Sprites);
        Config = new ConfigComponent(Resource, Event);
        DataTable = new DataTableComponent(Resource, Event);
        Setting = new SettingComponent(options.SettingsStore);
        Localization = new LocalizationComponent(Resource, Event);
        Sound = new SoundComponent(options.Sound, Event);
        Scene = new SceneComponent(Resource, Event, Graph);
        Entity = new EntityComponent(this, Resource, Event, Graph);
        UI = new UIComponent(this, Resource, Event, Graph);
        Procedure = new ProcedureComponent();
        Routines = new RoutineRunner();
        Camera = new CameraComponent();
        Input = new InputComponent(Camera);
        Physics = new PhysicsComponent(Graph);
        Tweens = new TweenComponent();
        Particles = new ParticleComponent();
        HostMessages = new HostMessages(Graph);
        Pictures = new RenderList(SortingLayers);
        Input.PicturesNeeded = EnsurePictures;
        // A new language reaches every bound text at once, open or pooled.
        Localization.LanguageChanged += _ => Localization.LocalizeTree(Graph.Root);
    }

    public EngineOptions Options { get; }
    public IClock Clock { get; }
    public IRandomSource Random { get; }
    public SceneGraph Graph { get; }
    public BaseComponent Base { get; }
    /// <summary>This engine's recycled objects (events, load results); no other engine shares them.</summary>
    public ReferencePool References { get; }
    public EventComponent Event { get; }
    public TemplateRegistry Templates { get; }
    public ResourceComponent Resource { get; }
    public ConfigComponent Config { get; }
    public DataTableComponent DataTable { get; }
    public SettingComponent Setting { get; }
    public LocalizationComponent Localization { get; }
    public SoundComponent Sound { get; }
    public SceneComponent Scene { get; }
    public EntityComponent Entity { get; }
    public UIComponent UI { get; }
    public ProcedureComponent Procedure { get; }
    public RoutineRunner Routines { get; }
    public InputComponent Input { get; }
    public CameraComponent Camera { get; }
    public PhysicsComponent Physics { get; }
    /// <summary>The sorting layers of world drawing, back to front, as the game lists them at start-up.</summary>
    public SortingLayers SortingLayers { get; } = new();
    public TweenComponent Tweens { get; }
    public ParticleComponent Particles { get; }
    public HostMessages HostMessages { get; }
    /// <summary>What was drawn last frame, in order; also what the pointer hits.</summary>
    public RenderList Pictures { get; }

    public DataNodeComponent DataNode { get; } = new();
    public DebuggerComponent Debugger { get; } = new();
    public DownloadComponent Download { get; } = new();
    public FsmComponent Fsm { get; } = new();
    public NetworkComponent Network { get; } = new();
    public ObjectPoolComponent ObjectPool { get; } = new();
    public WebRequestComponent WebRequest { get; } = new();

    public long FrameCount { get; private set; }
    /// <summary>Game time of the current frame (scaled by the game speed, zero while paused).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double RealTime { get; private set; }

    /// <summary>The steps of a frame, in the order they run. Every facility has its one place here.</summary>
    public static IReadOnlyList<EngineStep> StepOrder { get; } = new[]
    {
        EngineStep.HostMessages,
        EngineStep.Input,
        EngineStep.Resources,
        EngineStep.Events,
        EngineStep.Procedures,
        EngineStep.Entities,
        EngineStep.Forms,
        EngineStep.Behaviours,
        EngineStep.Physics,
        EngineStep.Tweens,
        EngineStep.Routines,
        EngineStep.Particles,
        EngineStep.Sound,
        EngineStep.EndOfFrame,
        EngineStep.Pictures,
    };

    /// <summary>
    /// When true, the draw list is built only when something needs it: the pointer is pressed, held or
    /// released, the wheel turns, or something hit-tests. A run that draws nothing (the headless
    /// simulation) saves building it every frame. What the pointer hits stays the same: the list is then
    /// built before the next frame's first step, from the tree as the last frame left it.
    /// </summary>
    public bool PicturesOnDemand { get; set; }
    private bool m_PicturesStale;

    /// <summary>Builds the draw list now if a frame went by without it (<see cref="PicturesOnDemand"/>).</summary>
    public void EnsurePictures()
    {
        if (!m_PicturesStale) return;
        m_PicturesStale = false;
        Pictures.Build(Graph);
    }

    /// <summary>
    /// Told as a frame begins and as the engine shuts down, on the thread that steps it: the game built on
    /// the engine makes its own state the thread's current one there.
    /// </summary>
    public Action? Entering { get; set; }

    /// <summary>Told before each step of a frame runs (for tests and profiling); null costs nothing.</summary>
    public Action<EngineStep>? StepStarting { get; set; }

    /// <summary>
    /// Runs one frame that advances the game by <paramref name="fixedStepSeconds"/> (1/30 s at the game's
    /// frame rate); game time is that step scaled by the game speed.
    /// </summary>
    public void Step(float fixedStepSeconds)
    {
        Entering?.Invoke();
        FrameCount++;
        UnscaledDeltaTime = fixedStepSeconds;
        DeltaTime = fixedStepSeconds * Math.Max(0f, Base.GameSpeed);
        Time += DeltaTime;
        RealTime += fixedStepSeconds;
        if (Input.NeedsPictures) EnsurePictures();

        var order = StepOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var step = order[i];
            StepStarting?.Invoke(step);
            Run(step);
        }
    }

    private void Run(EngineStep step)
    {
        switch (step)
        {
            case EngineStep.HostMessages: HostMessages.Deliver(); break;
            case EngineStep.Input: Input.Update(Pictures); break;
            case EngineStep.Resources: Resource.Update(); break;
            case EngineStep.Events: Event.Update(); break;
            case EngineStep.Procedures: Procedure.Update(DeltaTime, UnscaledDeltaTime); break;
            case EngineStep.Entities: Entity.Update(DeltaTime, UnscaledDeltaTime); break;
            case EngineStep.Forms: UI.Update(DeltaTime, UnscaledDeltaTime); break;
            case EngineStep.Behaviours: Graph.Update(DeltaTime, UnscaledDeltaTime); break;
            case EngineStep.Physics: Physics.Update(DeltaTime); break;
            case EngineStep.Tweens: Tweens.Update(DeltaTime, UnscaledDeltaTime); break;
            case EngineStep.Routines: Routines.Update(DeltaTime, UnscaledDeltaTime); break;
            case EngineStep.Particles: Particles.Update(DeltaTime, UnscaledDeltaTime); break;
            case EngineStep.Sound: Sound.Update(UnscaledDeltaTime); break;
            case EngineStep.EndOfFrame: Routines.EndOfFrame(); break;
            case EngineStep.Pictures:
                if (PicturesOnDemand) m_PicturesStale = true;
                else Pictures.Build(Graph);
                break;
        }
    }

    /// <summary>Steps at the frame rate until the condition holds or the frame budget runs out.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 1000)
    {
        float dt = 1f / Math.Max(1, Base.FrameRate);
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    public void Shutdown()
    {
        Entering?.Invoke();
        Procedure.Shutdown();
        UI.Shutdown();
        Entity.Shutdown();
        Routines.StopAll();
        Sound.StopAllLoadedSounds();
        Event.Shutdown();
    }
}
