using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Piper.Desktop.Fonts;
using Piper.Desktop.Rendering;
using Piper.Engine.Core;
using Piper.Engine.Input;
using Piper.Engine.Navigation;
using Piper.Engine.Rendering;
using Piper.Engine.Services;
using Piper.Engine.Settings;
using Piper.Game.Autoplay;
using Piper.Game.Core;
using Piper.Game.Crowd;
using Piper.Game.Scene;
using Piper.Game.World;
using Raylib_cs;

namespace Piper.Desktop.Host;

/// <summary>Runs the game: in a window, headless for a number of frames, or as a match simulator.</summary>
public static class GameHost
{
    /// <summary>Another copy of the game holds the settings file's lock.</summary>
    public const int SettingsInUseExitCode = 4;

    /// <summary>A simulation stopped by Ctrl+C (128 + SIGINT, as shells report it).</summary>
    public const int InterruptedExitCode = 130;

    private const float HeadlessFrame = 1f / 60f;

    // Headless steps run back to back, so the room a frame leaves is there to fill; the window,
    // and headless steps paced as its are, search nothing ahead (see GameSetup.searchAhead) and
    // need no clock.
    private static double WallSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    /// <summary>
    /// The scene as the options ask for it. Without --start the game opens on the start screen;
    /// the autopilot, an attract mode, needs a match and starts a versus one.
    /// </summary>
    public static GameSetup SetupFrom(CommandLineOptions o)
    {
        var setup = new GameSetup
        {
            population = o.Population,
            debugCrowd = o.DebugCrowd ?? 0,
            scale = o.Scale,
            crowdInView = o.CrowdInView ?? 0,
            // Measuring a crowd needs a match as much as the autopilot does.
            startMode = ModeOf(o.Start) ?? (o.Autopilot || o.Scale is not null || o.DebugCrowd > 0 || o.CrowdInView > 0 ? ModeOf(o.Mode) ?? MatchMode.Versus : MatchMode.None),
            ads = o.Ads == AdsChoice.Off ? AdsMode.Off : AdsMode.On,
            adFault = o.AdFault,
            adsTestMode = o.Ads == AdsChoice.Test ? true : null,
            adDebugKeys = o.DebugAds,
            art = !o.Headless,
            searchAhead = o.Headless && !o.Pace,
        };
        if (o.MatchSeconds is { } seconds)
        {
            // A third of it peacetime, as short matches for trying the end screens want.
            var peace = seconds / 3;
            var clock = seconds - peace;
            setup.tuning.peacetimeSeconds = peace;
            setup.tuning.matchMinutes = clock / 60;
            setup.tuning.matchSeconds = clock % 60;
        }
        return setup;
    }

    private static MatchMode? ModeOf(PlayMode? m) => m switch
    {
        PlayMode.Solo => MatchMode.Solo,
        PlayMode.Versus => MatchMode.Versus,
        _ => null,
    };

    public static int Simulate(CommandLineOptions o)
    {
        var mode = ModeOf(o.Mode ?? o.Start) ?? MatchMode.Versus;
        using var stop = new CancellationTokenSource();
        // Ctrl+C (or a polite kill) ends the run with the summary of what finished, not mid-line.
        void Interrupt(PosixSignalContext context)
        {
            context.Cancel = true;
            stop.Cancel();
        }
        using var onInterrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);
        using var onTerminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
        var finished = SimulationRun.Run(o.Simulate ?? 1, o.Seed ?? 1,
            seed => MatchSimulator.Play(seed, mode, new GameSetup { population = o.Population, scale = o.Scale, art = false }),
            Console.Out, Console.Error, o.Threads, stop.Token);
        return finished ? 0 : InterruptedExitCode;
    }

    /// <summary>
    /// The settings file for a run, locked for as long as the returned hold lives; null with the
    /// exit code when the file must not be used (the sentence saying why is already printed).
    /// </summary>
    public static SettingsFile? OpenSettings(CommandLineOptions o, out int exitCode)
    {
        var location = o.SettingsPath is { } named ? new SettingsLocation(named, false) : SettingsPaths.Default();
        exitCode = 0;
        if (SettingsFile.TryOpen(location.File, namedByPlayer: o.SettingsPath is not null, location.InTempFolder, Log.Warning,
                out var file, out var refusal, out var sentence))
            return file;
        Console.Error.WriteLine(sentence);
        exitCode = refusal == SettingsRefusal.InUse ? SettingsInUseExitCode : CommandLine.BadUsageExitCode;
        return null;
    }

    public static int RunHeadless(CommandLineOptions o)
    {
        // Without --settings a headless run keeps its progress in memory: it is a test or a
        // measurement, and its made-up date must not reach the player's real file either.
        SettingsFile? settings = null;
        if (o.SettingsPath is not null)
        {
            settings = OpenSettings(o, out var refused);
            if (settings is null) return refused;
        }
        using var held = settings;
        var language = o.Language ?? DesktopDevice.DetectLanguage(CultureInfo.CurrentUICulture.Name, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux());
        var device = settings is null ? new HeadlessDevice(language, echo: true) : new HeadlessDevice(language, clock: () => DateTime.Now, echo: true);
        var setup = SetupFrom(o);
        // Measured steps are the match's own, not the compiler's.
        // Paced, the steps are a window's: no room is left to fill, so nothing reads the clock.
        Func<double>? stepClock = o.Pace ? null : WallSeconds;
        if (o.Measure) WarmUp.Run(setup, stepClock);
        var rt = new Runtime(o.Seed ?? Environment.TickCount, device) { Settings = settings is null ? MatchSimulator.ReturningPlayer(device) : settings.Store, StepClock = stepClock };
        // A run on a real file is a launch like any other; one in memory leaves no trace.
        var analytics = settings is null ? null : InstallAnalytics(rt, o);
        GameScene.Register(rt, setup);
        rt.LoadScene(GameScene.Name);
        var autopilot = o.Autopilot ? new Autopilot(rt, MatchSimulator.RouteOf(rt)) : null;
        var frames = o.Frames ?? (int)Math.Ceiling((o.QuitAfterSeconds ?? 10) * 60);
        var stats = GameStatManager.InstanceIn(rt);
        var steps = o.Measure ? new StepTimes() : null;
        var watch = Stopwatch.StartNew();
        var pacer = o.Pace ? new StepPacer(HeadlessFrame, WallSeconds, Thread.Sleep) : null;
        var collection = MatchStartCollection.Full();
        for (var i = 0; i < frames; i++)
        {
            pacer?.Wait();
            autopilot?.Drive();
            StepTimes.Step(rt, HeadlessFrame, steps);
            collection.After(rt);
            rt.Input.EndFrame();
        }
        analytics?.Shutdown(rt.Time.RealTime);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"Ran {frames} frames ({frames * HeadlessFrame:0.0} game seconds) without a window{(o.Pace ? ", 60 a second," : "")} in {watch.Elapsed.TotalSeconds:0.00} s; the match is {stats.matchState}, {rt.ObjectCount} objects."));
        if (steps is not null) Console.WriteLine(steps.Summary());
        return 0;
    }

    /// <summary>
    /// The game step's time on each frame of a match, and on the frames where a repeating timer
    /// ran (the 0.1 s passes, the leaderboard, spawning); with what the step allocated and which
    /// collections fell inside it, so a slow frame can be told from a collector's pause.
    /// </summary>
    internal sealed class StepTimes
    {
        /// <summary>1% of a 60 fps frame, the most any step may take at the normal crowd.</summary>
        public const double SmallBudget = 1000.0 / 60 / 100;

        private const int BurstSearches = 100;

        private readonly List<Frame> all = new();
        private readonly int[] collectionsBefore = new int[3];
        private long allocatedBefore, searchesBefore, aheadBefore, rememberedBefore;
        private long compiledBefore;

        private readonly record struct Frame(int Index, double Milliseconds, bool Passes, long Allocated, int Generation, int Compiled, int Searches, int Ahead, int Remembered);

        private static long SearchesIn(Runtime rt) => NavAgent.Surface(rt) is GridNavSurface s ? s.Searches : 0;

        private static long AheadIn(Runtime rt) => NavAgent.Surface(rt) is GridNavSurface s ? s.SearchesTakenOver : 0;

        private static long RememberedIn(Runtime rt) => NavAgent.Surface(rt) is GridNavSurface s ? s.SearchesRemembered : 0;

        /// <summary>Steps the game, timing the step into <paramref name="times"/> while a match is played.</summary>
        public static void Step(Runtime rt, float dt, StepTimes? times)
        {
            // Looked up each frame: a restarted match is a new scene with its own manager.
            var playing = times is not null && GameStatManager.InstanceIn(rt).matchState == MatchState.Playing;
            if (playing) times!.Begin(rt);
            var before = Stopwatch.GetTimestamp();
            rt.Step(dt);
            if (!playing) return;
            var elapsed = Stopwatch.GetElapsedTime(before);
            // Read before Add is called: compiling Add itself, on the first frame, is not the step's.
            var compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
            times!.Add(rt, elapsed.TotalMilliseconds, rt.TimerCallsLastFrame > 0, compiled);
        }

        // Reads the counters just before a step; the imprecise total is cheap and covers every thread.
        // The compiled count is read last, so what compiling these reads needs is not the step's.
        public void Begin(Runtime rt)
        {
            for (var g = 0; g < 3; g++) collectionsBefore[g] = GC.CollectionCount(g);
            searchesBefore = SearchesIn(rt);
            aheadBefore = AheadIn(rt);
            rememberedBefore = RememberedIn(rt);
            allocatedBefore = GC.GetTotalAllocatedBytes(false);
            compiledBefore = System.Runtime.JitInfo.GetCompiledMethodCount();
        }

        public void Add(Runtime rt, double milliseconds, bool passesRan, long compiledAfter)
        {
            var allocated = GC.GetTotalAllocatedBytes(false) - allocatedBefore;
            var compiled = (int)(compiledAfter - compiledBefore);
            var searches = (int)(SearchesIn(rt) - searchesBefore);
            var ahead = (int)(AheadIn(rt) - aheadBefore);
            var remembered = (int)(RememberedIn(rt) - rememberedBefore);
            // The oldest generation collected in this step (a gen-2 counts as gen 0 and 1 too), or -1.
            var generation = -1;
            for (var g = 2; g >= 0 && generation < 0; g--)
                if (GC.CollectionCount(g) != collectionsBefore[g]) generation = g;
            all.Add(new Frame(all.Count, milliseconds, passesRan, allocated, generation, compiled, searches, ahead, remembered));
            last = rt;
        }

        private Runtime? last;

        public string Summary()
        {
            if (all.Count == 0) return "Measured no step: the match never started.";
            var times = all.Select(f => f.Milliseconds).ToList();
            var passes = all.Where(f => f.Passes).Select(f => f.Milliseconds).ToList();
            times.Sort();
            passes.Sort();
            static double At(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(q * sorted.Count))];
            const double Frame = 1000.0 / 60;
            var worst = times[^1];
            var over = times.Count(ms => ms > 2 * Frame);
            var peak = Process.GetCurrentProcess().PeakWorkingSet64 / (1024 * 1024);
            var passPart = passes.Count == 0 ? "no frame ran a repeating timer" :
                $"{passes.Count} of them ran repeating timers (the 0.1 s passes, the leaderboard, spawning): mean {passes.Average() * 1000:0.0} µs, 99th percentile {At(passes, 0.99) * 1000:0.0} µs, worst {passes[^1] * 1000:0.0} µs";
            return string.Create(CultureInfo.InvariantCulture,
                $"Game step over {all.Count} frames of the match: mean {times.Average() * 1000:0.0} µs, median {At(times, 0.5) * 1000:0.0} µs, 99th percentile {At(times, 0.99) * 1000:0.0} µs, worst {worst * 1000:0.0} µs ({worst / Frame * 100:0.00}% of a 60 fps frame), {over} over 33.3 ms; {passPart}; peak memory {peak} MB.")
                + Environment.NewLine + Frames();
        }

        private string Guesses()
        {
            if (last?.FindObjectOfType<NPCManager>()?.SpawnGuesses is not { foreseen: > 0 } guesses) return "";
            var (foreseen, right) = guesses;
            return string.Create(CultureInfo.InvariantCulture, $", {right} of {foreseen} waves of spawning foreseen right");
        }

        // Where the slow frames come from: how many pass the small budget (and how many of those
        // after the first second, which pays for compiling), collections, and allocation per step.
        private string Frames()
        {
            var overSmall = all.Count(f => f.Milliseconds > SmallBudget);
            var overSmallLater = all.Count(f => f.Index >= 60 && f.Milliseconds > SmallBudget);
            var overSmallCompiling = all.Count(f => f.Milliseconds > SmallBudget && f.Compiled > 0);
            int Collected(int g) => all.Count(f => f.Generation >= g);
            var bytes = all.Select(f => f.Allocated).ToList();
            bytes.Sort();
            var worstFrames = all.OrderByDescending(f => f.Milliseconds).Take(5)
                .Select(f => string.Create(CultureInfo.InvariantCulture,
                    $"#{f.Index} {f.Milliseconds:0.000} ms ({f.Searches} path searches{(f.Compiled > 0 ? $", {f.Compiled} methods compiled" : "")}{(f.Generation >= 0 ? $", a gen-{f.Generation} collection" : "")}{(f.Passes ? ", timers" : "")})"));
            var searches = all.Select(f => f.Searches).ToList();
            // A crowd scaring a packed street sends hundreds of neutrals off at once: what those steps cost.
            var bursts = all.Where(f => f.Searches >= BurstSearches).Select(f => f.Milliseconds).ToList();
            var burstPart = bursts.Count == 0 ? $"no step ran {BurstSearches} or more"
                : $"{bursts.Count} steps ran {BurstSearches} or more: mean {bursts.Average():0.00} ms, worst {bursts.Max():0.00} ms";
            return string.Create(CultureInfo.InvariantCulture,
                $"Steps over {SmallBudget * 1000:0.0} µs: {overSmall}, {overSmallLater} of them after the first second, {overSmallCompiling} compiling methods; path searches per step: mean {searches.Average():0.0}, most {searches.Max()}, {burstPart}, {all.Sum(f => (long)f.Ahead)} of {searches.Sum(n => (long)n)} begun between frames, {all.Sum(f => (long)f.Remembered)} found among the last ones{Guesses()}; steps with a collection: {Collected(0)} (gen 1 or 2: {Collected(1)}, gen 2: {Collected(2)}); allocated per step: mean {bytes.Average():0} B, median {bytes[bytes.Count / 2]} B, most {bytes[^1]} B, {bytes.Sum() / (1024.0 * 1024):0.0} MB in all; slowest steps: {string.Join(", ", worstFrames)}.");
        }
    }

    public static int RunWindow(CommandLineOptions o)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return DisplayCheck.NoDisplayExitCode;
        }
        // Before the window: a second copy on the same file is turned away without flashing one up.
        using var settings = OpenSettings(o, out var refused);
        if (settings is null) return refused;
        Log.RouteRaylib();
        problem = DisplayCheck.OpenWindow(o.Width, o.Height, "Piper", ConfigFlags.ResizableWindow);
        if (problem is not null)
        {
            Console.Error.WriteLine(problem);
            return DisplayCheck.NoDisplayExitCode;
        }
        try
        {
            return Loop(o, settings.Store);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static string CaptureFolder(CommandLineOptions o)
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(pictures)) return Path.Combine(pictures, "Piper");
        var settings = Path.GetDirectoryName(o.SettingsPath ?? SettingsPaths.DefaultFile());
        return Path.Combine(settings ?? Path.GetTempPath(), "screenshots");
    }

    private static int Loop(CommandLineOptions o, ISettingsStore store)
    {
        // Esc is the game's to use (menus, pause); it must not close the window behind its back.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 200);
        Raylib.SetTargetFPS(o.NoFrameLimit ? 0 : 60);

        var device = new DesktopDevice(o.NoFrameLimit, CaptureFolder(o), o.Language);
        // --mute never opens the device at all, so a muted run also measures the game without audio.
        var audio = o.Mute ? new SilentAudio() : RaylibAudio.Open(device.Log);
        using var speakers = audio as IDisposable;
        var window = new DesktopWindow(o.Fullscreen);
        var rt = new Runtime(o.Seed ?? Environment.TickCount, device) { Settings = store, Audio = audio, Window = window };
        SyncScreen(rt);
        var analytics = InstallAnalytics(rt, o);
        var setup = SetupFrom(o);
        WarmUp.Start(setup);
        GameScene.Register(rt, setup);
        rt.LoadScene(GameScene.Name);
        var ads = AdPlatform.Of(rt) as LocalAdService;
        var adOverlay = new AdOverlayDrawer();
        var autopilot = o.Autopilot ? new Autopilot(rt, MatchSimulator.RouteOf(rt)) : null;

        var font = GameFont.Load(new FontLocator().Locate(o.FontPath));
        using var renderer = new Renderer(font);
        var walker = new SceneWalker();
        var ui = new UiDrawer();
        using var skinViews = new SkinViews();
        var overlay = new DebugOverlay();
        var list = new RenderList();

        var leader = new LeaderTrack();
        var clock = Stopwatch.StartNew();
        var measured = new Stopwatch();
        var phases = new FramePhases();
        var match = new MatchMeasure();
        // The same step times as a headless run's, but paced as a player sees them: between
        // frames the drawing and the wait for the next one leave the step's memory cold.
        var steps = o.Measure ? new StepTimes() : null;
        var collection = MatchStartCollection.Full();
        var frames = 0;
        var measuredFrames = 0;
        while (true)
        {
            var last = Raylib.WindowShouldClose()
                || (o.Frames is { } limit && frames + 1 >= limit)
                || (o.QuitAfterSeconds is { } seconds && clock.Elapsed.TotalSeconds >= seconds)
                || window.QuitRequested;

            phases.Begin();
            // Before the step, so the rasteriser threads clear while the game runs.
            renderer.ClearScreen();
            SyncScreen(rt);
            RaylibInput.Read(rt.Input, axesFromDevices: autopilot is null);
            if (ads is not null) AdInput.Filter(rt.Input, ads, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (rt.Input.GetKeyDown(Key.F11)) window.Fullscreen = !window.Fullscreen;
            if (rt.Input.GetKeyDown(Key.F3)) overlay.visible = !overlay.visible;
            autopilot?.Drive();
            StepTimes.Step(rt, Raylib.GetFrameTime(), steps);
            collection.After(rt);
            audio.Update();
            leader.Watch(rt);
            rt.Input.EndFrame();
            phases.Mark(FramePhases.Game);

            walker.Fill(rt, list);
            list.focus = Focus(rt);
            list.focusSpread = Camera.Main(rt)?.GetComponent<CameraController>()?.followedTeam?.FormationRadius() * 0.8f ?? 0f;
            overlay.Fill(rt, list);
            skinViews.Update(rt, renderer, ui);
            phases.Mark(FramePhases.Walk);
            Raylib.BeginDrawing();
            var camera = Camera.Main(rt);
            if (camera is not null) renderer.DrawWorld(list, SceneWalker.CameraOf(camera), RenderLight.Default);
            else Raylib.ClearBackground(new Color(30, 34, 44, 255));
            phases.Mark(FramePhases.World);
            ui.Draw(rt, renderer.Ui);
            if (ads is not null) adOverlay.Draw(ads, renderer.Ui.font, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (o.Measure) DrawFps(renderer.Ui, measuredFrames, measured.Elapsed.TotalSeconds, ads is { BannerVisible: true } ? ads.bannerPixels : 0f);
            Rlgl.DrawRenderBatchActive();
            phases.Mark(FramePhases.Ui);
            device.FlushCaptures();
            if (last && o.CapturePath is { } capture) Capture.Save(capture);
            Raylib.EndDrawing();
            phases.Mark(FramePhases.Present);

            frames++;
            if (o.Measure) match.Frame(rt, renderer.Stats, phases);
            // The first frame uploads every mesh; leave it out of the average.
            if (frames == 1)
            {
                measured.Start();
                phases.Reset();
            }
            else measuredFrames++;
            if (last) break;
        }
        measured.Stop();
        analytics.Shutdown(clock.Elapsed.TotalSeconds);
        if (o.Measure)
        {
            var fps = measuredFrames > 0 ? measuredFrames / measured.Elapsed.TotalSeconds : 0;
            var s = renderer.Stats;
            var everyone = rt.FindObjectsOfType<Piper.Engine.Rendering.SkinnedMeshRenderer>();
            var people = everyone.Count;
            var inView = PeopleInView(rt, everyone);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"Measured {measuredFrames} frames in {measured.Elapsed.TotalSeconds:0.00} s: {fps:0.0} frames per second at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} with {people} people, {inView} of them in view ({s.drawCalls} draw calls, {s.triangles} triangles, {s.coarse} coarse, {s.impostors} as pictures, {s.culled} culled in the last frame)."));
            Console.WriteLine(phases.Report());
            Console.WriteLine(match.Report(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Console.WriteLine(phases.MatchReport());
            Console.WriteLine(leader.Report());
            Console.WriteLine(steps!.Summary());
        }
        if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
        return 0;
    }

    /// <summary>The analytics file beside the settings; it records only once the player has consented.</summary>
    private static LocalAnalytics InstallAnalytics(Runtime rt, CommandLineOptions o)
    {
        var settings = o.SettingsPath ?? SettingsPaths.Default().File;
        var folder = Path.GetDirectoryName(Path.GetFullPath(settings)) ?? ".";
        var analytics = new LocalAnalytics(Path.Combine(folder, "analytics.txt"),
            () => SaveManager.ReadInt(SaveManager.Keys.PrivacyPolicyOnStart, 0) != 0,
            () => DateTime.Now, Log.Warning);
        AnalyticsPlatform.Install(rt, analytics);
        return analytics;
    }

    /// <summary>Where the follow camera looks, a body's height above the leader's feet; none in the menu.</summary>
    private static System.Numerics.Vector3? Focus(Runtime rt)
    {
        var target = Camera.Main(rt)?.GetComponent<CameraController>()?.target;
        if (target is null || target.IsDestroyed || GameStatManager.InstanceIn(rt).matchState == MatchState.InMenu) return null;
        return target.transform.Position + new System.Numerics.Vector3(0, 1f, 0);
    }

    /// <summary>People whose feet are inside the main camera's picture in the last frame.</summary>
    internal static int PeopleInView(Runtime rt, IReadOnlyList<Piper.Engine.Rendering.SkinnedMeshRenderer> people)
    {
        var camera = Piper.Engine.Rendering.Camera.Main(rt);
        if (camera is null) return 0;
        var n = 0;
        foreach (var p in people)
        {
            if (!p.IsActiveAndEnabled) continue;
            var v = camera.WorldToViewportPoint(p.transform.Position);
            if (v.Z > 0 && v.X is >= 0 and <= 1 && v.Y is >= 0 and <= 1) n++;
        }
        return n;
    }

    private static void SyncScreen(Runtime rt)
    {
        rt.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
        rt.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
    }

    // Above the banner, whose own label sits in the same corner.
    private static void DrawFps(UiPainter ui, int frames, double seconds, float banner)
    {
        var fps = seconds > 0 ? frames / seconds : 0;
        ui.TextWithShadow(string.Create(CultureInfo.InvariantCulture, $"{fps:0} fps"), 12, 12 + banner, 20, Piper.Engine.Assets.Color4.White);
    }
}
