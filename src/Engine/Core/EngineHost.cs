using Engine.Animation;
using Engine.Assets;
using Engine.Audio;
using Engine.Backend;
using Engine.EventSystems;
using Engine.Physics2D;
using Engine.Storage;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Core;

/// <summary>
/// Runs the engine one frame at a time. The real app calls <see cref="Step"/> from its window loop;
/// tests call it with hand-picked time steps. Only one host is current per process.
/// </summary>
public sealed class EngineHost : IDisposable
{
    public static EngineHost? Current { get; private set; }

    public static EngineHost RequireCurrent() =>
        Current ?? throw new InvalidOperationException("no engine host is running");

    internal readonly Lifecycle Lifecycle = new();
    internal readonly CoroutineRunner Coroutines = new();
    internal readonly SceneRegistry Scenes = new();

    public EngineOptions Options { get; }
    public IBackend Backend { get; }
    public InputState InputState { get; } = new();
    public bool IsForeground { get; private set; } = true;
    public bool QuitRequested { get; private set; }
    public bool HasQuit { get; private set; }
    public float RealtimeSinceStartup { get; private set; }

    /// <summary>The renderer of the frame being drawn; null outside drawing or headless.</summary>
    public IRenderer? Renderer { get; private set; }

    public EngineHost(EngineOptions options)
    {
        Current?.Dispose();
        Options = options;
        Backend = options.Backend;
        Current = this;

        Directory.CreateDirectory(options.DataPath);
        Time.Reset();
        Debug.logEnabled = true;
        Application.Reset(options.DataPath, options.Version);
        SystemClocks.Source = options.Clock ?? new RealClockSource();
        EngineRandom.InitState(options.Seed ?? Environment.TickCount);
        PlayerPrefs.Store = options.Store ?? new Storage.MemoryKeyValueStore();
        Resources.ResetProviders();
        MainThread.Reset();
        EventSystemRunner.Reset();
        TweenRunner.Reset();
        AnimationRunner.Reset();
        TriggerSystem.Reset();
        CanvasSystem.Reset();
        Redraw.Reset();
        FrameTrace.Reset();
        AudioRunner.Reset();

        Backend.Open(options.Window);
        Screen.width = Backend.Width;
        Screen.height = Backend.Height;
    }

    /// <summary>Loads the first scene at once (no frame passes).</summary>
    public void LoadFirstScene(string name)
    {
        if (!SceneManager.HasScene(name)) { Debug.LogError($"Scene '{name}' couldn't be loaded because it has not been registered."); return; }
        Scenes.Switch(name, Lifecycle);
    }

    /// <summary>
    /// One frame: queued main-thread work → input → starts and updates → coroutines → tweens and animators → late updates →
    /// trigger notices → end-of-frame coroutines → deferred destroys → scene switches → audio → draw.
    /// </summary>
    public void Step(float deltaSeconds)
    {
        if (HasQuit) return;
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        if (deltaSeconds < 0) deltaSeconds = 0;
        if (SystemClocks.Source is ManualClockSource { FollowFrames: true } manual) manual.Advance(deltaSeconds);
        RealtimeSinceStartup += deltaSeconds;

        Screen.width = Backend.Width;
        Screen.height = Backend.Height;
        Coroutines.BeginFrame();
        MainThread.Drain();
        Backend.PollInput(InputState);
        CheckForeground();

        if (IsForeground)
        {
            Time.unscaledDeltaTime = deltaSeconds;
            Time.deltaTime = deltaSeconds * Time.timeScale;
            Time.unscaledTime += deltaSeconds;
            Time.time += Time.deltaTime;
            Time.frameCount++;

            NoteInput();
            EventSystemRunner.Process(this);
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            Coroutines.Tick(Time.deltaTime, Time.unscaledDeltaTime);
            TweenRunner.SetClock(RealtimeSinceStartup, RestFrom, Options.AmbientRestSeconds);
            TweenRunner.Update(Time.deltaTime, Time.unscaledDeltaTime);
            AnimationRunner.Update(Time.deltaTime, Time.unscaledDeltaTime);
            Lifecycle.RunLateUpdates();
            TriggerSystem.Process();
            Coroutines.TickEndOfFrame();
            Lifecycle.TickDelayedDestroys(Time.deltaTime);
            Lifecycle.ProcessDestroys();
            Scenes.ProcessPending(Lifecycle);
            Lifecycle.ProcessDestroys();
            AudioRunner.Update();
        }
        Backend.Audio.Update();
        bool drew = Draw();
        LastStepWork = System.Diagnostics.Stopwatch.GetElapsedTime(started);

        if (QuitRequested || Backend.CloseRequested) Quit();
        else if (Backend.SkipsStillFrames)
        {
            var pace = Pace(drew);
            TidyAfterLoad(pace);
            Backend.AwaitNextFrame(pace, IdleSeconds());
        }
    }

    private int _switchesSeen;
    private double _tidyAt = double.PositiveInfinity;

    /// <summary>
    /// A scene that has just loaded leaves the garbage of its building (tables, templates, a board): a second
    /// later, at a moment nobody is playing, one collection takes it and gives the memory back to the system.
    /// </summary>
    private void TidyAfterLoad(FramePace pace)
    {
        if (Scenes.Switches != _switchesSeen)
        {
            _switchesSeen = Scenes.Switches;
            _tidyAt = RealtimeSinceStartup + 1.0;
        }
        if (pace == FramePace.Busy || RealtimeSinceStartup < _tidyAt) return;
        _tidyAt = double.PositiveInfinity;
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    private Vector2 _lastPointer;
    private double _lastInputAt;
    private bool _rested;

    /// <summary>When endless motion starts to rest: a while after the last input, in a window only.</summary>
    private double RestFrom =>
        Backend.SkipsStillFrames && Options.AmbientRestSeconds > 0 ? _lastInputAt + Options.AmbientRestSeconds : double.PositiveInfinity;

    /// <summary>The player moved the pointer, pressed, scrolled or typed: resting motion plays on.</summary>
    private void NoteInput()
    {
        var s = InputState;
        bool any = s.PointerHeld || s.SecondaryHeld || s.ScrollDelta != Vector2.Zero || s.PointerPosition != _lastPointer
                   || s.AnyKeyHeld || Array.IndexOf(s.KeysUp, true) >= 0;
        _lastPointer = s.PointerPosition;
        if (any) _lastInputAt = RealtimeSinceStartup;
        bool rested = RealtimeSinceStartup >= RestFrom;
        if (_rested && !rested) TweenRunner.Wake();
        _rested = rested;
    }

    /// <summary>The last step's own work, without the wait for the next frame (diagnostics).</summary>
    public TimeSpan LastStepWork { get; private set; }

    /// <summary>Frames left undrawn because nothing had changed (diagnostics and tests).</summary>
    public long SkippedFrames { get; private set; }

    /// <summary>Frames that redrew only the part of the window that changed.</summary>
    public long PartialFrames { get; private set; }

    /// <summary>
    /// Something will change on the next frame without any input: a tween or animation runs, a coroutine polls,
    /// posted work waits, a scene loads, a pointer or key is held.
    /// </summary>
    public bool IsBusy => HasAmbientMotion || IsBusyBesidesAmbient;

    /// <summary>Endless motion runs: a tween that loops for ever, an animator, a particle effect.</summary>
    private bool HasAmbientMotion =>
        TweenRunner.HasAmbientPlaying || AnimationRunner.AnimatorCount > 0 || AnimationRunner.ParticleSystemCount > 0;

    private bool IsBusyBesidesAmbient =>
        TweenRunner.HasFinitePlaying || Coroutines.WantsEveryFrame || MainThread.Pending > 0 || Scenes.Pending.Count > 0
        || Lifecycle.HasPendingStarts || InputState.PointerHeld || InputState.AnyKeyHeld;

    /// <summary>
    /// A frame that drew with nothing running may be one of a run of changes made from Update: the next follows
    /// at the frame rate. A frame that drew while only endless motion runs is ambient.
    /// </summary>
    private FramePace Pace(bool drew)
    {
        if (IsBusyBesidesAmbient) return FramePace.Busy;
        if (HasAmbientMotion) return FramePace.Ambient;
        return drew ? FramePace.Busy : FramePace.Idle;
    }

    /// <summary>How long an idle window may wait for input before the next step: the idle beat, or sooner when a coroutine is due.</summary>
    private double IdleSeconds()
    {
        double wait = Options.IdleStepSeconds;
        double due = Coroutines.SecondsToNextDue(Time.timeScale);
        return due < wait ? Math.Max(0, due) : wait;
    }

    /// <summary>Steps <paramref name="frames"/> frames of <paramref name="deltaSeconds"/> each.</summary>
    public void RunFrames(int frames, float deltaSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames && !HasQuit; i++) Step(deltaSeconds);
    }

    /// <summary>Steps frames until <paramref name="seconds"/> of time have passed.</summary>
    public void RunSeconds(float seconds, float deltaSeconds = 1f / 60f)
    {
        int frames = (int)MathF.Ceiling(seconds / deltaSeconds - 1e-4f);
        RunFrames(frames, deltaSeconds);
    }

    /// <summary>Draws the frame again without stepping (the benches compare a partial frame with a whole one).</summary>
    internal bool DrawAgain(bool whole)
    {
        if (whole) Redraw.Request();
        return Draw();
    }

    private readonly DamageRegion _damage = new();

    // The last drawn frame ran the damage pass, so the graphics' footprints are those of the kept picture.
    private bool _footprintsKept;

    /// <summary>Damage over this share of the window is drawn as a whole frame: the passes would cost more than they save.</summary>
    public const float WholeFrameShare = 0.6f;

    private bool Draw()
    {
        CanvasSystem.Layout();
        if (Backend.SkipsStillFrames && !Redraw.s_pending && !Backend.WantsRedraw)
        {
            SkippedFrames++;
            Backend.SkipFrame();
            return false;
        }
        bool tracks = Backend.SupportsPartialFrames;
        bool partial = tracks && _footprintsKept && !Redraw.s_full && !Backend.WantsRedraw;
        string? cause = Redraw.s_full ? Redraw.s_fullCause : !_footprintsKept ? "first frame" : "the window asked";
        if (tracks)
        {
            _damage.Clear(Backend.Width, Backend.Height);
            CanvasSystem.Damage(_damage);
        }
        _footprintsKept = tracks;
        long window = (long)Backend.Width * Backend.Height;
        if (partial)
        {
            if (_damage.Count == 0)
            {
                // Something changed that draws nothing (an empty object moved, a hidden text changed).
                Redraw.Drawn();
                SkippedFrames++;
                Backend.SkipFrame();
                return false;
            }
            if (_damage.Pixels >= WholeFrameShare * window) { partial = false; cause = "most of the window changed"; }
        }
        if (partial) PartialFrames++;
        FrameTrace.FrameDrawn(!partial, cause, partial ? _damage.Pixels : window, partial ? _damage.Count : 1);
        // Cleared before drawing: a change made while drawing asks for the next frame.
        Redraw.Drawn();
        var r = partial ? Backend.BeginPartialFrame(Options.ClearColor, _damage.Rectangles) : Backend.BeginFrame(Options.ClearColor);
        Renderer = r;
        if (r != null)
        {
            try { CanvasSystem.Draw(r, partial ? _damage.Rectangles : default, partial); }
            catch (Exception e) { Debug.LogException(e); }
        }
        Renderer = null;
        Backend.EndFrame();
        return true;
    }

    private void CheckForeground()
    {
        bool fg = Backend.IsForeground;
        if (fg == IsForeground) return;
        IsForeground = fg;
        Application.isFocused = fg;
        Application.isPaused = !fg;
        if (fg) _lastInputAt = RealtimeSinceStartup; // back at the window: as good as a touch
        BroadcastForeground(fg);
    }

    // Kept apart from CheckForeground: a lambda capturing a local would allocate its closure on every frame.
    private void BroadcastForeground(bool fg)
    {
        Lifecycle.Broadcast(mb => { if (mb.gameObject.activeInHierarchy) mb.CallFocus(fg); });
        Lifecycle.Broadcast(mb => { if (mb.gameObject.activeInHierarchy) mb.CallPause(!fg); });
    }

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Quit notices to every component, then every scene is torn down and the store flushed.</summary>
    public void Quit()
    {
        if (HasQuit) return;
        HasQuit = true;
        Lifecycle.Broadcast(mb => { if (mb.gameObject.activeInHierarchy) mb.CallQuit(); });
        try { Application.RaiseQuitting(); } catch (Exception e) { Debug.LogException(e); }
        Scenes.DestroyAll(Lifecycle);
        Lifecycle.ProcessDestroys();
        try { PlayerPrefs.Save(); } catch (Exception e) { Debug.LogException(e); }
    }

    public void Dispose()
    {
        if (Current != this) return;
        Quit();
        try { PlayerPrefs.Store.Dispose(); } catch (Exception e) { Debug.LogException(e); }
        PlayerPrefs.Store = new Storage.MemoryKeyValueStore();
        Backend.Dispose();
        Current = null;
    }

    /// <summary>Number of live behaviours (for benches and diagnostics).</summary>
    public int BehaviourCount => Lifecycle.BehaviourCount;
}
