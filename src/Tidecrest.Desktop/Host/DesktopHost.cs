using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Tidecrest.Framework;
using Tidecrest.Framework.Resources;
using Tidecrest.Framework.Settings;
using Tidecrest.Desktop.Platform;
using Tidecrest.Desktop.Window;
using RColor = Raylib_cs.Color;

namespace Tidecrest.Desktop.Host;

/// <summary>
/// The desktop window: 540 × 960 at start, resizable, showing the 1080 × 1920 design letterboxed.
/// Steps the game at 30 frames a second, feeds the mouse as the touch, draws, plays sound.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    private readonly HostArgs m_Args;
    private readonly DateTime m_ProcessStart;
    private TextureLibrary? m_Textures;
    private readonly FramePacer m_Pacer = new();
    private Fonts? m_Fonts;
    private SceneRenderer? m_Renderer;
    private FramePainter? m_Painter;
    private readonly DrawList m_DrawList = new();
    private RaylibSoundBackend? m_Sound;
    private SqliteKeyValueStore? m_SettingsStore;
    /// <summary>
    /// Where the window stood last time, read with the stores: once they are open the game's worker
    /// uses the settings store (its start writes the settings back), and a connection serves one thread.
    /// </summary>
    private WindowRect? m_StoredPlacement;
    private SqliteKeyValueStore? m_SaveStore;
    private bool m_WindowOpen;
    private DesktopPlatform? m_Platform;
    private Vector2 m_MouseDesign;
    private readonly PicturePointer m_Pointer = new();
    private Framework.Ui.PointerScriptPlayer? m_Replay;
    /// <summary>The clock of a replay: where every replay starts, advanced by the game's step.</summary>
    public static readonly DateTime ReplayStart = new(2026, 6, 1, 10, 0, 0);
    private readonly ManualClock m_ReplayClock = new(ReplayStart);
    private Autoplay.Bot? m_Bot;
    private bool m_BotWasDown;
    private Framework.Ui.Key m_BotKey;
    private PointerRecordFile? m_RecordFile;
    private Framework.Ui.PointerScriptRecorder? m_Recorder;
    private readonly KeyboardFeed m_Keyboard = new();
    /// <summary>The window as a plain window, last time it was one: what the next start opens.</summary>
    private WindowRect? m_Windowed;

    public DesktopHost(HostArgs args)
    {
        m_Args = args;
        m_ProcessStart = Process.GetCurrentProcess().StartTime;
    }

    public TidecrestGame? Game { get; private set; }

    private double SinceStart() => (DateTime.Now - m_ProcessStart).TotalMilliseconds;

    public static string FindAssets(string? given)
    {
        if (given != null) return given;
        var candidates = new[]
        {
            Path.Combine(AppContext.BaseDirectory, "assets"),
            Path.Combine(Directory.GetCurrentDirectory(), "assets"),
        };
        foreach (var c in candidates)
            if (Directory.Exists(Path.Combine(c, "Game"))) return c;
        throw new DirectoryNotFoundException("The game's assets folder was not found next to the program; pass --assets DIR.");
    }

    /// <summary>The splash's pictures: drawn first, and the splash counts as shown once they are up.</summary>
    private static readonly string[] SplashSprites = { "Logo", "LightRay", "Icon_Coin", "Icon_Diamond" };

    public int Run()
    {
        var assets = FindAssets(m_Args.AssetsDirectory);
        Log.Info("Tidecrest starting: assets '{0}', data '{1}'.", assets, m_Args.DataDirectory);
        // What needs no window starts at once on worker threads: the sprites and the fonts' glyphs.
        NativeMemory.FewPools();
        m_Textures = new TextureLibrary();
        m_Textures.StartRendering(SplashSprites);
        var fontsReady = Task.Run(() =>
        {
            var watch = Stopwatch.StartNew();
            var prepared = Fonts.Prepare(DictionaryTexts(assets));
            Log.Info("Fonts found and drawn in {0:F0} ms.", watch.Elapsed.TotalMilliseconds);
            return prepared;
        });

        // The recording is checked like the other outputs, before anything runs (a folder, a path that
        // can not be written: exit code 5 with the reason).
        if (m_Args.Record != null)
        {
            m_RecordFile = new PointerRecordFile(m_Args.Record);
            m_Recorder = new Framework.Ui.PointerScriptRecorder(m_RecordFile);
            Log.Info("Recording the pointer to '{0}'.", m_Args.Record);
        }

        // A store path that is a folder (or a file that can not be read) stops the start here, before any
        // window; the stores themselves open on workers while the window opens, hidden until it stands
        // where the settings say. The game is made and started on a worker as soon as they are open: it
        // needs no window until its first frame.
        var settingsPath = Path.Combine(m_Args.DataDirectory, DataFolderFiles.Settings);
        var savePath = Path.Combine(m_Args.DataDirectory, DataFolderFiles.Save);
        foreach (var (path, what) in new[] { (settingsPath, SettingsFileWhat), (savePath, SaveFileWhat) })
        {
            try
            {
                SaveFile.CheckPath(path, what);
            }
            catch (SaveFile.UnusableException ex)
            {
                throw new DataFolderException(ex.Message, ex);
            }
        }
        m_Sound = new RaylibSoundBackend(!m_Args.NoAudio);
        m_Sound.StartRendering();
        var storesOpening = Task.Run(() => OpenStores(settingsPath, savePath));
        var making = Task.Run(async () =>
        {
            var (settingsMovedAside, movedAside) = await storesOpening.ConfigureAwait(false);
            var game = MakeGame(assets, settingsMovedAside, movedAside);
            // The host's calls reach the game from here on (the main thread reads it only once this is done).
            Game = game;
            game.Framework.Camera.ScreenWidth = SceneRenderer.DesignWidth;
            game.Framework.Camera.ScreenHeight = SceneRenderer.DesignHeight;
            Log.Info("Game made {0:F0} ms after process start.", SinceStart());
            if (m_Args.Autoplay)
            {
                var platform = m_Platform!;
                m_Bot = new Autoplay.Bot(game.Framework, game.View) { Blocked = () => platform.Ad.Showing };
                Log.Info("The bot plays (the mouse is not read).");
            }
            // Starting reads the settings and asks for the splash; it draws nothing, so it needs no window.
            game.Start();
            Log.Info("Game started {0:F0} ms after process start.", SinceStart());
            return game;
        });

        try
        {
            OpenWindowAndDrawers(fontsReady, storesOpening);
        }
        catch
        {
            // The stores and the game are not let go while the worker still uses them.
            try
            {
                making.Wait();
            }
            catch (AggregateException)
            {
            }
            throw;
        }

        Game = making.GetAwaiter().GetResult();
        // This thread plays the game from here on.
        Game.Context.Enter();
        var platform = m_Platform!;
        var framework = Game.Framework;

        if (m_Args.ReplayScript != null)
        {
            m_Replay = new Framework.Ui.PointerScriptPlayer(m_Args.ReplayScript);
            Log.Info("Replaying {0} pointer and {1} key events from '{2}' (the mouse and the keyboard are not read).", m_Args.ReplayScript.Steps.Count, m_Args.ReplayScript.Keys.Count, m_Args.Replay);
        }

        long frame = 0;
        bool splashLogged = false;
        bool mainLogged = false;
        bool fast = false;
        bool screenshotSaved = true;
        const float dt = 1f / 30f;
        while (true)
        {
            if (Raylib.WindowShouldClose()) break;
            if (!splashLogged) UploadForSplash();
            else m_Textures.UploadReady(m_Textures.LoadProgress < 1f ? SplashUploadBudgetMs : UploadBudgetMs);
            WindowConventions();
            platform.Update(Math.Clamp(m_Pacer.FrameSeconds, 0f, 0.25f) * m_Args.Speed, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
            // At --speed X the game runs X frames of 1/30 s in each frame of the window once the main screen
            // is up (the loading keeps its own pace). Each is a whole frame of the game, its unscaled time too,
            // so pop-ups, flights and everything else keep pace, and a replay plays the same game at any speed.
            if (m_Args.Speed > 1 && !fast && Game.CurrentProcedure is ProcedureMain) fast = true;
            if (m_Bot == null && m_Replay == null) KeyboardText.Feed(framework.Input, Game.Options.Framework.Clipboard);
            m_Keyboard.Sample();
            int steps = fast ? GameFramesPerWindowFrame(m_Args.Speed) : 1;
            if (m_Args.Frames.HasValue) steps = (int)Math.Min(steps, m_Args.Frames.Value - frame);
            if (HoldsForPictures(m_Replay != null || m_Args.Record != null, Game.CurrentProcedure is ProcedurePreload, m_Textures.LoadProgress)) steps = 0;
            for (int i = 0; i < steps; i++)
            {
                FeedPointer(framework);
                Game.Step(dt);
                if (m_Replay != null) m_ReplayClock.AdvanceSeconds(dt);
                frame++;
                if (Game.RestartRequested)
                {
                    // Another save was chosen: the game starts again on it, in this window.
                    Game = Game.Restart();
                    framework = Game.Framework;
                    framework.Camera.ScreenWidth = SceneRenderer.DesignWidth;
                    framework.Camera.ScreenHeight = SceneRenderer.DesignHeight;
                    if (m_Bot != null) m_Bot = new Autoplay.Bot(framework, Game.View, m_Bot.Record) { Blocked = () => platform.Ad.Showing };
                    mainLogged = false;
                    fast = false;
                    break;
                }
            }
            m_Renderer.UseCjkFont = framework.Localization.Language is Framework.Localization.Language.ChineseSimplified or Framework.Localization.Language.ChineseTraditional;

            bool last = m_Args.Frames.HasValue && frame >= m_Args.Frames.Value;
            bool shots = m_Args.Screenshot != null || m_Args.WindowShot != null;
            if (last && shots)
            {
                // The last frame waits for every picture, so what is saved is what a player sees.
                m_Textures.WaitAll(TimeSpan.FromSeconds(20));
                framework.Pictures.Build(framework.Graph);
            }
            DrawFrame(framework, last && m_Args.Screenshot != null, last ? m_Args.WindowShot : null);
            m_Textures.EndFrame();

            // Textures let go leave free memory behind: handed back now and then, not every frame.
            // Layers let go count too: at high speed the parts change all the time and layers come and go.
            long released = m_Textures.Released + m_Painter.Released;
            long freed = released - m_ReleasedTrimmed;
            if (m_SeasChangedSeen != m_Textures.SeasChanged && m_StartMemoryReturned)
            {
                // A sea came or went: its garbage is collected and handed back at once.
                m_SeasChangedSeen = m_Textures.SeasChanged;
                m_ReleasedTrimmed = released;
                m_LastTrim = Stopwatch.GetTimestamp();
                NativeMemory.ReturnLargeFree();
            }
            else if (freed > 0 && (freed >= TrimAtOnceBytes || Stopwatch.GetElapsedTime(m_LastTrim).TotalSeconds >= TrimEverySeconds))
            {
                m_ReleasedTrimmed = released;
                m_LastTrim = Stopwatch.GetTimestamp();
                NativeMemory.Trim();
            }
            if (!m_StartMemoryReturned && m_Textures.AllUploaded)
            {
                m_StartMemoryReturned = true;
                NativeMemory.ReturnStartMemory();
            }
            if (!splashLogged && m_Textures.HasAll(SplashSprites))
            {
                splashLogged = true;
                Log.Info("First frame of the splash {0:F0} ms after process start.", SinceStart());
            }
            if (!mainLogged && Game.CurrentProcedure is ProcedureMain pm && pm.GameForm != null)
            {
                mainLogged = true;
                platform.OnGameReady();
                var ms = (DateTime.Now - m_ProcessStart).TotalMilliseconds;
                Log.Info("First frame of the main screen {0:F0} ms after process start (frame {1}).", ms, frame);
            }

            if (last)
            {
                if (m_Args.Screenshot != null) screenshotSaved = SaveScreenshot(m_Args.Screenshot);
                if (m_WindowShotProblem != null) screenshotSaved = false;
                break;
            }
        }

        HoldWhileUnsaved(framework);
        Log.Info("Sprites: {0} of {1} uploaded, drawn in {2:F0} ms on worker threads ({3:F0} ms of their time); sounds synthesised in {4:F0} ms.",
            m_Textures.Uploaded, m_Textures.Total, m_Textures.RenderTime.TotalMilliseconds, m_Textures.RenderCpuTime.TotalMilliseconds, m_Sound.SynthTime.TotalMilliseconds);
        Log.Info("Textures held: backdrops {0}; {1} panels, {2:F1} MiB; {3:F1} MiB of sprites uploaded in all.", string.Join(", ", m_Textures.LoadedBackdrops),
            m_Textures.Panels.Count, m_Textures.Panels.Bytes / 1048576.0, m_Textures.SpriteBytes / 1048576.0);
        Log.Info("Frames painted: {0}, {1:F1} commands and {2:F1} layers shown a frame; {3} layers painted, {4} held ({5:F1} MiB).",
            m_Painter.FramesPainted, m_Painter.CommandsPainted / (double)Math.Max(1, m_Painter.FramesPainted), m_Painter.LayersShown / (double)Math.Max(1, m_Painter.FramesPainted),
            m_Painter.LayersFilled, m_Painter.LayerCount, m_Painter.LayerBytes / 1048576.0);
        var gc = GC.GetGCMemoryInfo();
        Log.Info("Memory: {0:F0} MiB resident (peak {1:F0}), managed heap {2:F0} MiB ({3:F0} MiB committed), {4} collections ({5} full).",
            Environment.WorkingSet / 1048576.0, Process.GetCurrentProcess().PeakWorkingSet64 / 1048576.0, gc.HeapSizeBytes / 1048576.0, gc.TotalCommittedBytes / 1048576.0,
            GC.CollectionCount(0), GC.CollectionCount(GC.MaxGeneration));
        Log.Info("Reached procedure '{0}' after {1} frames.", Game.CurrentProcedure?.GetType().Name ?? "none", frame);
        if (m_Args.Frames.HasValue && !mainLogged)
        {
            Log.Warning("The main screen was not reached within {0} frames.", m_Args.Frames.Value);
            Console.Error.WriteLine($"The main screen was not reached within {m_Args.Frames.Value} frames (see {Log.FilePath}).");
        }
        if (m_ScreenshotProblem != null)
            Console.Error.WriteLine($"The screenshot could not be saved to '{m_Args.Screenshot}': {m_ScreenshotProblem}.");
        if (m_WindowShotProblem != null)
            Console.Error.WriteLine($"The window's picture could not be saved to '{m_Args.WindowShot}': {m_WindowShotProblem}.");
        if (m_Args.DumpState != null && !WriteStateDump(m_Args.DumpState)) screenshotSaved = false;
        if (m_RecordFile?.Finish() is { } recordProblem)
        {
            Console.Error.WriteLine(recordProblem);
            screenshotSaved = false;
        }
        SavePlacement(framework);
        platform.OnExit();
        Game.Shutdown();
        return ExitCodeOf(m_Args.Frames.HasValue, mainLogged, screenshotSaved);
    }

    /// <summary>
    /// Game frames stepped in one frame of the window at a game speed: the whole speed when it is a whole
    /// number (each step then advances the game by exactly 1/30 s), else one.
    /// </summary>
    public static int GameFramesPerWindowFrame(float gameSpeed) =>
        gameSpeed >= 1f && gameSpeed <= HostArgs.MaxSpeed && gameSpeed == MathF.Floor(gameSpeed) ? (int)gameSpeed : 1;

    /// <summary>
    /// A replay, or a recording that will be replayed, counts the game's frames from its start, as the tests
    /// play it headless, where the loading never waits for the window's pictures. So while the loading waits
    /// on them the game is not stepped: the main screen then opens at the same frame of the script however
    /// long the pictures take on this machine, and the script's taps land where they were meant to.
    /// </summary>
    public static bool HoldsForPictures(bool scripted, bool loading, float picturesReady) =>
        scripted && loading && picturesReady < 1f;

    /// <summary>
    /// How a run ends: a run limited by --frames that never reached the main screen failed (4), so did
    /// one whose screenshot could not be written (5); a run the player closed ended normally (0).
    /// </summary>
    public static int ExitCodeOf(bool framesLimited, bool mainScreenReached, bool screenshotSaved)
    {
        if (framesLimited && !mainScreenReached) return ExitCode.MainScreenNotReached;
        if (!screenshotSaved) return ExitCode.NotWritten;
        return ExitCode.Done;
    }

    /// <summary>
    /// What a desktop window does besides the game: F11 switches between the window and the whole
    /// screen, a minimised window holds its sound, and the window's place is remembered for the next
    /// start. (Esc and the game's other keys reach it through its input, see <see cref="FeedPointer"/>.)
    /// </summary>
    private void WindowConventions()
    {
        if (m_Sound != null) m_Sound.Paused = Raylib.IsWindowMinimized();
        TrackPlacement();
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
            Log.Info("Fullscreen {0}.", Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "on" : "off");
        }
    }

    /// <summary>Remembers the window while it is a plain one (not fullscreen, minimised or maximised).</summary>
    private void TrackPlacement()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen()
            || Raylib.IsWindowMinimized() || Raylib.IsWindowMaximized()) return;
        var pos = Raylib.GetWindowPosition();
        m_Windowed = new WindowRect((int)pos.X, (int)pos.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>Opens the window where it was last time, fitted to the monitors there are now.</summary>
    private static void RestorePlacement(WindowRect stored)
    {
        var monitors = new List<WindowRect>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            monitors.Add(new WindowRect((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        var fitted = WindowPlacement.Fit(stored, monitors);
        Raylib.SetWindowSize(fitted.Width, fitted.Height);
        Raylib.SetWindowPosition(fitted.X, fitted.Y);
        Log.Info("Window placed at {0},{1}, {2} × {3} as last time.", fitted.X, fitted.Y, fitted.Width, fitted.Height);
    }

    private void SavePlacement(Engine framework)
    {
        if (m_Windowed is not { } rect) return;
        WindowPlacement.Write(framework.Setting, rect);
    }

    /// <summary>
    /// Opens the window (hidden until the stores say where it stands), then the fonts and the drawers.
    /// A data folder whose stores still would not open stops the start before the window is shown.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.MemberNotNull(nameof(m_Fonts), nameof(m_Renderer), nameof(m_Painter))]
    private void OpenWindowAndDrawers(Task<Fonts.Prepared> fontsReady, Task storesOpening)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // No multisampling: the window only shows the finished frame, one texture drawn 1:1.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowPlacement.DefaultWidth, WindowPlacement.DefaultHeight, "Tidecrest");
        m_WindowOpen = true;
        Raylib.SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        m_Pacer.Start();
        Raylib.SetExitKey(KeyboardKey.Null);
        Log.Info("Window open {0:F0} ms after process start.", SinceStart());
        storesOpening.GetAwaiter().GetResult();
        if (m_StoredPlacement is { } stored) RestorePlacement(stored);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);

        m_Fonts = new Fonts();
        Log.Info("Window open; waiting for the fonts.");
        m_Fonts.Load(fontsReady.GetAwaiter().GetResult());
        Log.Info("Fonts: '{0}', CJK '{1}', up {2:F0} ms after process start.", m_Fonts.LatinPath ?? "built-in", m_Fonts.HasCjk ? m_Fonts.CjkPath : "none", SinceStart());
        m_Renderer = new SceneRenderer(m_Textures!, m_Fonts);
        m_Painter = new FramePainter(m_Fonts) { Ground = SeaColour };
        // The statistics screen's charts.
        m_Renderer.Register<Framework.Scene.Polyline>(PolylineDrawer.Draw);
        // Labels that keep to the picture measure themselves in the fonts drawn.
        Framework.Scene.TextMetrics.Measure = m_Renderer.MeasureText;
    }

    private const string SettingsFileWhat = "settings file";
    private const string SaveFileWhat = "save";

    /// <summary>
    /// Opens the settings and the save side by side (on the calling thread and a worker). When either can
    /// not be opened the settings' reason is the one told, and whatever did open is the host's to close.
    /// </summary>
    private (SaveFile.MovedAside? Settings, SaveFile.MovedAside? Save) OpenStores(string settingsPath, string savePath)
    {
        var saveOpening = Task.Run(() =>
        {
            try
            {
                var store = SaveFile.Open(savePath, () => DateTime.Now, out var aside, SaveFileWhat);
                return (store, aside);
            }
            catch (SaveFile.UnusableException ex)
            {
                throw new DataFolderException(ex.Message, ex);
            }
        });
        SaveFile.MovedAside? settingsMovedAside;
        try
        {
            m_SettingsStore = OpenSettings(settingsPath, out settingsMovedAside);
            m_StoredPlacement = WindowPlacement.Read(m_SettingsStore);
        }
        catch
        {
            try
            {
                m_SaveStore = saveOpening.GetAwaiter().GetResult().store;
            }
            catch (DataFolderException)
            {
            }
            throw;
        }
        var (saveStore, movedAside) = saveOpening.GetAwaiter().GetResult();
        m_SaveStore = saveStore;
        // The sea the save opens on is drawn with the start.
        m_Textures!.Prefetch(OpeningSea(saveStore));
        Log.Info("Stores open {0:F0} ms after process start.", SinceStart());
        return (settingsMovedAside, movedAside);
    }

    /// <summary>The game on the open stores (a save that had to be moved aside is reported and shown by its save component).</summary>
    private TidecrestGame MakeGame(string assets, SaveFile.MovedAside? settingsMovedAside, SaveFile.MovedAside? movedAside)
    {
        var frameworkOptions = new EngineOptions
        {
            // A replay keeps its own time (a fixed start, one frame's worth a step), so it plays the same game anywhere.
            Clock = m_Args.ReplayScript != null ? m_ReplayClock : new SystemClock(),
            Random = m_Args.Seed.HasValue ? new SeededRandom(m_Args.Seed.Value) : new SeededRandom(),
            Assets = new FileAssetSource(assets),
            Sprites = m_Textures!,
            SettingsStore = m_SettingsStore!,
            Sound = m_Sound!,
            DataDirectory = m_Args.DataDirectory,
            Clipboard = new RaylibClipboard(),
        };
        var clock = frameworkOptions.Clock;
        m_Platform = new DesktopPlatform((method, arg) => Game?.Framework.HostMessages.Post(DesktopPlatform.Receiver, method, arg),
            () => clock.Now, m_Args.DataDirectory, m_Args.AdSeconds);
        return new TidecrestGame(new TidecrestGameOptions
        {
            Framework = frameworkOptions, SaveStore = m_SaveStore, SaveMovedAside = movedAside, SettingsMovedAside = settingsMovedAside, HostPlatform = m_Platform,
        });
    }

    /// <summary>
    /// The settings store. A file of another shape (or no database) is moved aside and fresh settings
    /// start, as with the save; only a path that can hold no store makes the data folder unusable.
    /// </summary>
    public static SqliteKeyValueStore OpenSettings(string path, out SaveFile.MovedAside? movedAside)
    {
        try
        {
            var store = SaveFile.Open(path, () => DateTime.Now, out movedAside, SettingsFileWhat, reservePages: 4);
            if (movedAside == null && store.RecoveredProblem != null) movedAside = new SaveFile.MovedAside(store.RecoveredProblem, store.BackupPath ?? path);
            return store;
        }
        catch (SaveFile.UnusableException ex)
        {
            throw new DataFolderException(ex.Message, ex);
        }
    }

    /// <summary>
    /// The window closes (or the run's frames are over) while progress still waits to be written: try
    /// again, and while it fails say so over the last picture for a few seconds before closing.
    /// </summary>
    private void HoldWhileUnsaved(Engine framework)
    {
        var save = GameEntry.PersistentData;
        if (save == null) return;
        var notice = new ClosingNotice(save.SaveWaiting, () => save.UnsavedReason);
        if (notice.Begin()) return;
        string message = Notices.Say("Notice_ClosingUnsaved", "Your latest progress could not be saved ({Reason}). It is lost when the game closes.",
            ("Reason", Notices.Reason(notice.Reason)));
        Log.Error("The game closes while {0} values of its progress could not be written: {1}", save.UnsavedKeys.Count, notice.Reason);
        Console.Error.WriteLine(message);
        var font = m_Renderer!.UseCjkFont ? m_Fonts!.Cjk : m_Fonts!.Latin;
        while (true)
        {
            // The game stands still under the notice: its last picture, then the notice over it.
            m_Renderer.Record(framework.Pictures, framework.Camera, m_DrawList);
            var box = Letterbox();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(BarColour);
            BeginPicture(box);
            Raylib.ClearBackground(SeaColour);
            m_Painter!.PaintAll(m_DrawList, box.Width / SceneRenderer.DesignWidth, new Vector2(box.X, box.Y));
            Rlgl.PushMatrix();
            Rlgl.Scalef(box.Width / SceneRenderer.DesignWidth, box.Height / SceneRenderer.DesignHeight, 1f);
            ClosingNoticeRenderer.Draw(message, font);
            Rlgl.PopMatrix();
            EndPicture();
            m_Pacer.EndFrame();
            if (notice.Tick(Math.Clamp(m_Pacer.FrameSeconds, 0f, 0.25f))) break;
        }
        if (notice.SavedMeanwhile) Log.Info("The progress that waited was written before the window closed.");
        else Console.Error.WriteLine($"{save.UnsavedKeys.Count} values of the progress were not saved: {notice.Reason}");
    }

    private static IEnumerable<string> DictionaryTexts(string assets)
    {
        var dir = Path.Combine(assets, "Game", "Localization");
        if (!Directory.Exists(dir)) yield break;
        foreach (var f in Directory.EnumerateFiles(dir, "*.xml", SearchOption.AllDirectories))
        {
            string text;
            try { text = File.ReadAllText(f); }
            catch (IOException) { continue; }
            yield return text;
        }
    }

    /// <summary>Milliseconds of sprite uploads a frame at most once the game plays (pictures asked for late).</summary>
    public const double UploadBudgetMs = 6;
    /// <summary>On the splash, which draws little, most of each frame goes to uploads, and the bar still moves every frame.</summary>
    public const double SplashUploadBudgetMs = 20;

    /// <summary>
    /// Until the splash shows, its own pictures go up first and its first frame waits for no other (the
    /// rest follow in the next frames, within the splash's budget).
    /// </summary>
    private void UploadForSplash()
    {
        long start = Stopwatch.GetTimestamp();
        while (!m_Textures!.HasAll(SplashSprites) && Stopwatch.GetElapsedTime(start).TotalMilliseconds < SplashUploadBudgetMs)
        {
            int before = m_Textures.Uploaded;
            m_Textures.UploadReady(0);
            if (m_Textures.Uploaded == before) break;
        }
    }

    /// <summary>The sea of the chapter the save opens on (chapters past the fourth show the first).</summary>
    public static string OpeningSea(IKeyValueStore save)
    {
        int chapter = save.TryGet(PersistentDataComponent.kCurrentLevel, out _, out var text)
            && int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int c) ? c : 1;
        return "Sea" + (chapter is >= 2 and <= 4 ? chapter : 1);
    }

    /// <summary>Where the picture lies in the window: as large as fits, centred, on whole pixels.</summary>
    public static Rectangle Letterbox(int windowWidth, int windowHeight)
    {
        float scale = MathF.Min(windowWidth / (float)SceneRenderer.DesignWidth, windowHeight / (float)SceneRenderer.DesignHeight);
        float dw = MathF.Max(1f, MathF.Round(SceneRenderer.DesignWidth * scale)), dh = MathF.Max(1f, MathF.Round(SceneRenderer.DesignHeight * scale));
        return new Rectangle(MathF.Floor((windowWidth - dw) / 2f), MathF.Floor((windowHeight - dh) / 2f), dw, dh);
    }

    private static Rectangle Letterbox() => Letterbox(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    private void FeedPointer(Engine framework)
    {
        if (m_Replay != null)
        {
            // The frame about to be stepped sees the script's pointer.
            m_Replay.Feed(framework.Input, framework.FrameCount + 1);
            m_MouseDesign = m_Replay.Position;
            return;
        }
        if (m_Bot != null)
        {
            // The bot's finger goes where the mouse would: through the advertisement's gate to the input.
            var p = m_Bot.NextPointer();
            m_MouseDesign = p.Screen;
            bool allowed = m_Platform == null || m_Platform.FeedMouse(p.Screen, p.Down && !m_BotWasDown, p.Down);
            m_BotWasDown = p.Down;
            framework.Input.SetPointer(allowed ? p.Screen : new Vector2(-1e6f, -1e6f), allowed && p.Down);
            // The bot holds one key at a time, as it holds one finger.
            var key = allowed ? p.Key : Framework.Ui.Key.None;
            framework.Input.HoldOnly(key);
            m_Recorder?.Sample(framework.FrameCount + 1, p.Screen, p.Down);
            if (key != m_BotKey)
            {
                m_Recorder?.SampleKey(framework.FrameCount + 1, m_BotKey, false);
                m_Recorder?.SampleKey(framework.FrameCount + 1, key, true);
                m_BotKey = key;
            }
            return;
        }
        var box = Letterbox();
        var mouse = Raylib.GetMousePosition();
        var design = new Vector2((mouse.X - box.X) / box.Width * SceneRenderer.DesignWidth, (mouse.Y - box.Y) / box.Height * SceneRenderer.DesignHeight);
        // Over the bars beside the picture the mouse is not the game's.
        var seen = m_Pointer.Map(design, Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonPressed(MouseButton.Left));
        m_MouseDesign = seen.Point;
        if (m_Platform != null && !m_Platform.FeedMouse(seen.Point, seen.Pressed, seen.Down))
        {
            // The sponsored break (or the click that closed it) keeps the mouse and the keys from the game.
            framework.Input.SetPointer(PicturePointer.Away, false);
            framework.Input.ReleaseAllKeys();
            return;
        }
        // Design pixels: the input turns them into canvas and world points itself.
        framework.Input.SetPointer(seen.Point, seen.Down);
        m_Recorder?.Sample(framework.FrameCount + 1, seen.Point, seen.Down);
        long frame = framework.FrameCount + 1;
        m_Keyboard.Feed(framework.Input, m_Recorder == null ? null : (key, held) => m_Recorder.SampleKey(frame, key, held));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f && (seen.Down || m_Pointer.Inside(design))) framework.Input.AddWheel(wheel);
    }

    private RenderTexture2D m_Shot;
    private bool m_ShotMade;

    /// <summary>
    /// Draws the frame straight into the window at the letterbox's own size (so a small window fills few
    /// pixels and text lands sharp), with the soft sea beside it; the parts that stand still come from
    /// the painter's layers. A frame to be saved is drawn once more at the design size, command by
    /// command, so screenshots are the same at every window size.
    /// </summary>
    private void DrawFrame(Engine framework, bool forScreenshot, string? windowShot)
    {
        var box = Letterbox();
        if (m_Platform != null && m_Platform.Nudge.Active)
        {
            var nudge = m_Platform.Nudge.Offset * (box.Width / SceneRenderer.DesignWidth);
            box.X += MathF.Round(nudge.X);
            box.Y += MathF.Round(nudge.Y);
        }
        float scale = box.Width / SceneRenderer.DesignWidth;
        // Panels are kept at the level the frame reads: the window's, or the full size for a screenshot.
        m_Textures!.PanelScale = forScreenshot ? 1f : scale;
        m_Renderer!.Record(framework.Pictures, framework.Camera, m_DrawList);
        // Layers are painted into their own textures before the window's frame begins.
        m_Painter!.Prepare(m_DrawList, scale);
        if (forScreenshot)
        {
            if (!m_ShotMade)
            {
                m_Shot = Raylib.LoadRenderTexture(SceneRenderer.DesignWidth, SceneRenderer.DesignHeight);
                m_ShotMade = true;
            }
            Raylib.BeginTextureMode(m_Shot);
            Raylib.ClearBackground(SeaColour);
            m_Painter.PaintAll(m_DrawList, 1f, Vector2.Zero);
            DrawOverlays(framework, 1f);
            Raylib.EndTextureMode();
        }

        Raylib.BeginDrawing();
        // The picture's own ground; the bars beside it, when there are any, are drawn over it.
        Raylib.ClearBackground(SeaColour);
        if (!LetterboxBars.Draw(m_Textures!.CurrentBackdropSoft, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), box))
            LetterboxBars.Fill(BarColour, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), box);
        BeginPicture(box);
        m_Painter.Paint(m_DrawList, scale, new Vector2(box.X, box.Y));
        DrawOverlays(framework, scale);
        EndPicture();
        if (windowShot != null)
        {
            Rlgl.DrawRenderBatchActive();
            m_WindowShotProblem = SavePicture(Raylib.LoadImageFromScreen(), windowShot);
        }
        m_Pacer.EndFrame();
    }

    /// <summary>From here on, drawing lands in the picture's box of the window, in the box's own pixels.</summary>
    private static void BeginPicture(Rectangle box)
    {
        Rlgl.DrawRenderBatchActive();
        int height = Raylib.GetRenderHeight();
        Rlgl.Viewport((int)box.X, height - (int)box.Y - (int)box.Height, (int)box.Width, (int)box.Height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, box.Width, box.Height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>Back to the whole window.</summary>
    private static void EndPicture()
    {
        Rlgl.DrawRenderBatchActive();
        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private static readonly RColor BarColour = new(6, 16, 28, 255);
    private static readonly RColor SeaColour = new(8, 30, 52, 255);
    private bool m_StartMemoryReturned;
    private long m_ReleasedTrimmed;
    private long m_LastTrim;
    private int m_SeasChangedSeen;
    /// <summary>Seconds between two hand-backs of freed texture memory at most.</summary>
    public const double TrimEverySeconds = 2;
    /// <summary>So much freed at once (a new sea, a pop-up's panels) is handed back in the same frame.</summary>
    public const long TrimAtOnceBytes = 8L << 20;

    /// <summary>What is drawn over the game's picture, in design pixels: the bot's finger, the sponsored break.</summary>
    private void DrawOverlays(Engine framework, float scale)
    {
        bool bot = m_Bot != null, ad = m_Platform != null && m_Platform.Ad.Showing;
        if (!bot && !ad) return;
        FramePainter.BeginCovering();
        Rlgl.PushMatrix();
        Rlgl.Scalef(scale, scale, 1f);
        if (bot)
        {
            // Where the bot's finger is, so one can follow what it does.
            bool down = framework.Input.PointerHeld;
            Raylib.DrawCircleV(m_MouseDesign, down ? 30f : 22f, new RColor(255, 255, 255, down ? 150 : 80));
            Raylib.DrawCircleLinesV(m_MouseDesign, down ? 30f : 22f, new RColor(20, 40, 70, 200));
        }
        if (ad)
            AdOverlayRenderer.Draw(m_Platform!.Ad, m_Renderer!.UseCjkFont ? m_Fonts!.Cjk : m_Fonts!.Latin,
                term => framework.Localization.Translate(term), m_MouseDesign, (float)Raylib.GetTime());
        Rlgl.PopMatrix();
        Raylib.EndBlendMode();
    }

    /// <summary>Writes the game's state as JSON; false (logged and told) when it could not be written.</summary>
    private static bool WriteStateDump(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(path, StateDump.Build() + "\n");
            Log.Info("State written to '{0}'.", path);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("The state could not be written to '{0}': {1}", path, ex.Message);
            Console.Error.WriteLine($"The state could not be written to '{path}': {ex.Message}");
            return false;
        }
    }

    private string? m_ScreenshotProblem;

    /// <summary>Writes the last frame to a PNG; false (logged, with the reason) when it could not be written.</summary>
    private bool SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromTexture(m_Shot.Texture);
        Raylib.ImageFlipVertical(ref image);
        m_ScreenshotProblem = SavePicture(image, path);
        return m_ScreenshotProblem == null;
    }

    private string? m_WindowShotProblem;

    /// <summary>Writes the image (then let go) to a PNG; the reason when it could not be written, logged.</summary>
    private static unsafe string? SavePicture(Image image, string path)
    {
        byte[]? png = null;
        int size = 0;
        using (var type = new Utf8Buffer(".png"))
        {
            byte* data = Raylib.ExportImageToMemory(image, type.AsPointer(), &size);
            if (data != null)
            {
                png = new ReadOnlySpan<byte>(data, size).ToArray();
                Raylib.MemFree(data);
            }
        }
        Raylib.UnloadImage(image);
        var problem = png == null ? "the picture could not be encoded as PNG" : PngFile.Write(path, png);
        if (problem == null) Log.Info("Picture saved to '{0}'.", path);
        else Log.Error("Picture could not be saved to '{0}': {1}", path, problem);
        return problem;
    }

    public void Dispose()
    {
        m_Textures?.Dispose();
        m_Fonts?.Dispose();
        m_Sound?.Dispose();
        if (m_WindowOpen)
        {
            m_Painter?.Dispose();
            if (m_ShotMade) Raylib.UnloadRenderTexture(m_Shot);
            Raylib.CloseWindow();
        }
        m_RecordFile?.Finish();
        m_SettingsStore?.Dispose();
        m_SaveStore?.Dispose();
    }
}
