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
}

/// <summary>
/// Holds every facility and steps them once a frame, in a fixed order: host messages, resources,
/// events, procedures, entities, forms, scene behaviours, contacts, tweens, routines, particles,
/// sound, then the routines that wait for the end of the frame.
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
        Event = new EventComponent();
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
        Input = new InputComponent();
        Camera = new CameraComponent();
        Physics = new PhysicsComponent();
        Tweens = new TweenComponent();
        Particles = new ParticleComponent();
        HostMessages = new HostMessages(Graph);
        Pictures = new RenderList();
    }

    public EngineOptions Options { get; }
    public IClock Clock { get; }
    public IRandomSource Random { get; }
    public SceneGraph Graph { get; }
    public BaseComponent Base { get; }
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

    /// <summary>Runs one frame of <paramref name="realElapseSeconds"/> seconds.</summary>
    public void Step(float realElapseSeconds)
    {
        FrameCount++;
        UnscaledDeltaTime = realElapseSeconds;
        DeltaTime = realElapseSeconds * Math.Max(0f, Base.GameSpeed);
        Time += DeltaTime;
        RealTime += realElapseSeconds;

        HostMessages.Deliver();
        Input.Update(Pictures);
        Resource.Update();
        Event.Update();
        Procedure.Update(DeltaTime, UnscaledDeltaTime);
        Entity.Update(DeltaTime, UnscaledDeltaTime);
        UI.Update(DeltaTime, UnscaledDeltaTime);
        Graph.Update(DeltaTime, UnscaledDeltaTime);
        Physics.Update(DeltaTime);
        Tweens.Update(DeltaTime, UnscaledDeltaTime);
        Routines.Update(DeltaTime, UnscaledDeltaTime);
        Particles.Update(DeltaTime, UnscaledDeltaTime);
        Sound.Update(UnscaledDeltaTime);
        Routines.EndOfFrame();
        Pictures.Build(Graph);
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
        Procedure.Shutdown();
        UI.Shutdown();
        Entity.Shutdown();
        Routines.StopAll();
        Sound.StopAllLoadedSounds();
        Event.Shutdown();
    }
}
