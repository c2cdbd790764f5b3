using System.Reflection;
using System.Runtime.InteropServices;
using App;
using Engine.Backend;
using Engine.Core;
using Engine.RaylibBackend;
using Engine.Storage;
using Game.Boot;
using Game.Data;
using Stopwatch = System.Diagnostics.Stopwatch;

return Launcher.Run(args);

namespace App
{
    /// <summary>Picks the backend, opens the save, hands the host to the game and runs the frame loop.</summary>
    public static class Launcher
    {
        private const float MaxFrameSeconds = 0.1f;
        private const int RestartCode = -1;
        /// <summary>Game time per frame of the headless player: animations still take several frames.</summary>
        private const float AutoplayFrameSeconds = 0.25f;

        public static int Run(string[] args)
        {
            if (!AppOptions.TryParse(args, out var options, out var error))
            {
                Console.Error.WriteLine($"Sunmarket: {error}");
                Console.Error.WriteLine(AppOptions.Usage);
                return 2;
            }
            if (options.Help) { Console.WriteLine(AppOptions.Usage); return 0; }
            if (options.SyncAccount != null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Game.Data.CloudSave.PasswordVariable)))
            {
                Console.Error.WriteLine($"Sunmarket: --sync-account needs the password in {Game.Data.CloudSave.PasswordVariable}");
                return 2;
            }

            string dataDir = options.ResolveDataDir(Environment.GetEnvironmentVariable);
            try { Directory.CreateDirectory(dataDir); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Sunmarket: the data folder '{dataDir}' cannot be created: {e.Message}");
                return 1;
            }

            if (options.Open != null)
            {
                if (OpenScreen.CheckDataDir(dataDir) is string refused) { Console.Error.WriteLine($"Sunmarket: {refused}"); return 2; }
                OpenScreen.Mark(dataDir);
            }

            var fileLog = StartLogs(dataDir, options.Verbose);
            UnhandledExceptionEventHandler onUnhandled = (_, e) => ReportCrash(e.ExceptionObject as Exception, fileLog);
            AppDomain.CurrentDomain.UnhandledException += onUnhandled;
            try
            {
                Debug.Log($"Sunmarket {ReadVersion()} starting; data folder {dataDir}");
                // Taking the cloud copy starts the game again on it (a fresh host on the same data folder).
                int code;
                do code = Run(options, dataDir, fileLog);
                while (code == RestartCode);
                return code;
            }
            finally
            {
                AppDomain.CurrentDomain.UnhandledException -= onUnhandled;
                StopLogs(fileLog);
            }
        }

        private static bool _consoleSink;
        private static bool _quiet;
        private static Action<LogType, string>? _outputBefore;

        /// <summary>
        /// Every line goes to the log file; the console gets them all with <paramref name="verbose"/>, and none
        /// otherwise. Without a log file the console keeps the lines up to the boot's switch, as the only record.
        /// </summary>
        private static FileLog? StartLogs(string dataDir, bool verbose)
        {
            var fileLog = FileLog.Open(dataDir, out var error, verbose: verbose);
            if (fileLog == null) Console.Error.WriteLine($"Sunmarket: no log file in '{dataDir}': {error}");
            if (!verbose && fileLog == null) return null;
            _outputBefore = Debug.Output;
            Debug.Output = (_, _) => { };
            if (verbose)
            {
                Debug.AddSink(Debug.ConsoleOutput);
                _consoleSink = true;
            }
            else _quiet = true;
            return fileLog;
        }

        private static void StopLogs(FileLog? fileLog)
        {
            fileLog?.Dispose();
            if (_consoleSink) Debug.RemoveSink(Debug.ConsoleOutput);
            if (_outputBefore != null) Debug.Output = _outputBefore;
            _outputBefore = null;
            _consoleSink = _quiet = false;
        }

        /// <summary>Writes an exception that ends the game to standard error and the log file, and flushes the file.</summary>
        public static void ReportCrash(Exception? e, FileLog? fileLog)
        {
            if (!_consoleSink && (_quiet || !Debug.logEnabled))
            {
                // The console does not get the log; a crash still goes to stderr.
                Console.Error.WriteLine("Sunmarket stopped on an unhandled exception:");
                Console.Error.WriteLine(e?.ToString() ?? "(no exception object)");
            }
            Debug.LogError("Sunmarket stopped on an unhandled exception:");
            if (e != null) Debug.LogException(e);
            fileLog?.Dispose();
        }

        private static int Run(AppOptions options, string dataDir, FileLog? fileLog)
        {
            // A gallery shot counts frames at a steady 60 a second, so its time limit is one of seconds too.
            RaylibBackend? window = options.Headless ? null : new RaylibBackend
            {
                // A gallery shot counts frames at a steady 60 a second; once open, a screen runs as a player's would.
                WaitWhenIdle = options.Frames == null && !(options.Open != null && options.Screenshot != null),
            };
            IBackend backend = window ?? (IBackend)new HeadlessBackend();
            if (window != null && options.BackendTest)
                backend = new TestPatternBackend(window, Path.Combine(dataDir, "cache", "test-pattern"));

            var store = SqliteKeyValueStore.Open(Path.Combine(dataDir, "save.db"));
            EngineHost host;
            try
            {
                host = new EngineHost(new EngineOptions
                {
                    Backend = backend,
                    DataPath = dataDir,
                    Version = ReadVersion(),
                    Seed = options.Seed,
                    Store = store,
                    // The headless player runs on game time: up-time and wall clocks follow its frames.
                    Clock = options.Autoplay && window == null ? new ManualClockSource() : null,
                    Window = new WindowOptions { Width = options.WindowWidth, Height = options.WindowHeight },
                });
            }
            catch (Exception e)
            {
                Console.Error.WriteLine($"Sunmarket: could not start: {e.Message}");
                if (window != null) Console.Error.WriteLine("Without a display, run with --headless or under xvfb-run.");
                store.Dispose();
                backend.Dispose();
                return 1;
            }

            if (window != null) WindowIcon.Start(window, dataDir);

            // Ctrl+C or a kill quits like closing the window: quit notices first, so nothing unsaved is lost.
            using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, RequestQuit);
            using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, RequestQuit);

            try
            {
                // Read now that the data folder is known, so a broken settings file is reported at start.
                Game.Data.GameSettings.Reset();
                _ = Game.Data.GameSettings.Current;
                if (!options.BackendTest) Game.Boot.GameMain.Install(host);
                if (options.Open != null) Game.Boot.GalleryOpen.Install(options.Open);
                // The scripted player calls the board's operations, past the screen the lessons dim; a lesson
                // would also hold back the level-up dialog it waits for.
                Game.Tutorial.TutorialLink.Enabled = !options.Autoplay;
                if (options.Autoplay && !options.BackendTest) Game.Boot.AutoPlayer.Start(Console.Out, options.Minutes ?? 0);
                if (options.SyncAccount != null && !options.BackendTest) Game.Data.CloudSave.SignInFromFlags(options.SyncAccount, options.SyncCreate, Console.Error);
                Game.Board.BoardStateWriter.OutputPath = options.StateOut is { } stateOut ? Path.GetFullPath(stateOut) : null;
                // The window where the player left it; a size asked for wins over the saved one, but the place
                // stays (else the run would save the system's place over the player's).
                if (window != null) WindowGeometry.Load(dataDir)?.Apply(window, keepSize: options.WindowSizeGiven);
                FallbackScene.RegisterIfMissing(Game.Boot.GameMain.FirstScene);
                host.LoadFirstScene(Game.Boot.GameMain.FirstScene);
                LifecycleTrace.InstallIfAsked(Environment.GetEnvironmentVariable);
                bool opened = RunLoop(host, window, options);
                bool shotMissing = options.Screenshot != null && window != null
                    && window.LastScreenshotSaved != true && !window.SaveScreenshot(options.Screenshot);
                host.Dispose();
                if (window != null && options.Frames == null) WindowGeometry.From(window)?.Save(dataDir);
                LifecycleTrace.Uninstall();
                if (Game.Data.GameRestart.Take()) return RestartCode;
                if (shotMissing) { Console.Error.WriteLine($"Sunmarket: the screenshot {options.Screenshot} could not be saved."); return 1; }
                if (!opened) { Console.Error.WriteLine($"Sunmarket: the screen '{options.Open}' did not open (see the log in the data folder)."); return 1; }
                return 0;
            }
            catch (Exception e)
            {
                ReportCrash(e, fileLog);
                try { PlayerPrefs.Store.Flush(); }
                catch (Exception flush) { Console.Error.WriteLine($"The save could not be flushed: {flush.Message}"); }
                try { backend.Dispose(); } catch { /* the window may be half gone */ }
                return 1;
            }
        }

        private static void RequestQuit(PosixSignalContext context)
        {
            context.Cancel = true;
            MainThread.Post(() => EngineHost.Current?.RequestQuit());
        }

        /// <summary>Runs frames until the game quits; false when <c>--open</c> gave up on its screen.</summary>
        private static bool RunLoop(EngineHost host, RaylibBackend? window, AppOptions options)
        {
            int frame = 0;
            // --open with a screenshot and no frame count: the shot is taken once the screen has settled.
            bool untilOpened = options.Open != null && options.Screenshot != null && options.Frames == null;
            bool opened = true;
            using var stats = options.Stats ? new FrameStats(Path.Combine(Application.persistentDataPath, "logs", "frames.tsv")) : null;
            if (stats != null)
            {
                static bool BoardBuilt() => Game.UI.Gui.SceneLayer is Game.Board.BoardLayer && Game.Board.MergeBoard.InitFlag;
                static bool Uncovered() => !(Game.UI.MaskLoading.LoadImage && Game.UI.MaskLoading.LoadImage.activeSelf);
                stats.Milestone("first frame", () => true);
                stats.Milestone("the board drawn", BoardBuilt);
                stats.Milestone("with every picture in", () => BoardBuilt() && (window == null || window.TexturesLoading == 0));
                stats.Milestone("uncovered", () => BoardBuilt() && Uncovered());
            }
            var clock = Stopwatch.StartNew();
            double last = 0;
            while (!host.HasQuit)
            {
                bool lastFrame = options.Frames is int n && frame == n - 1;
                if (untilOpened && (Game.Boot.GalleryOpen.Settled || frame >= OpenScreen.MaxFrames))
                {
                    lastFrame = true;
                    opened = Game.Boot.GalleryOpen.Settled && Game.Boot.GalleryOpen.Shown;
                }
                // Arm the screenshot for the frame that will be the last one drawn, closing included.
                if (options.Screenshot != null && window != null && (lastFrame || window.CloseRequested))
                    window.SaveScreenshotAtEndOfFrame(options.Screenshot);

                float dt;
                if (window == null) dt = options.Autoplay ? AutoplayFrameSeconds : 1f / 60f; // headless runs as fast as they can
                else
                {
                    double now = clock.Elapsed.TotalSeconds;
                    dt = (float)Math.Clamp(now - last, 0, MaxFrameSeconds);
                    last = now;
                }
                long allocated = GC.GetAllocatedBytesForCurrentThread();
                host.Step(dt);
                stats?.Record(host, SceneManager.ActiveScene?.name == "main", GC.GetAllocatedBytesForCurrentThread() - allocated,
                              window == null || window.TexturesLoading == 0);
                frame++;
                if (lastFrame) host.Quit();
            }
            stats?.Print(Console.Out);
            return opened;
        }

        private static string ReadVersion()
        {
            var info = typeof(Launcher).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            if (string.IsNullOrWhiteSpace(info)) return "1.0.0";
            int plus = info.IndexOf('+'); // the SDK appends "+<commit>"
            return plus > 0 ? info[..plus] : info;
        }
    }
}
