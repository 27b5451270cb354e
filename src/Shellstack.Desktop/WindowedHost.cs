/*
 * Runs the game in a desktop window from opening to exit code. Run starts the slow work in the
 * background, opens the window on the calling thread, collects the results and hands over to Loop.
 * Each pass of Loop gathers input, runs as many fixed steps as the elapsed time asks for, draws
 * one frame and waits out the rest of the frame's time. A content error becomes a label drawn in
 * place of further steps, while other step errors end the loop with an exit code. Key state passes
 * through two arrays indexed by Key: keys held now, and short taps waiting for a step.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Shellstack.Engine;
using Shellstack.Engine.Audio;
using Shellstack.Engine.UI;
using Shellstack.Game.Frame;
using RColor = Raylib_cs.Color;

namespace Shellstack.Desktop;

/// <summary>
/// The window: fixed steps on a real-time accumulator, input into the runtime, drawing, the
/// pause overlay on focus loss, F11 fullscreen, the error screen and the closing screenshot.
/// </summary>
internal sealed unsafe class WindowedHost
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>
    /// Must stay above GameKeyOfRaylib: static fields are initialised in the order they are
    /// written, and the reverse table is built by reading this one.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap = BuildKeyMap();

    private static readonly (GamepadButton Raylib, Key Game)[] PadMap =
    {
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB), (GamepadButton.MiddleRight, Key.PadStart),
    };

    /// <summary>How far the left stick leans before it counts as the d-pad.</summary>
    private const float StickThreshold = 0.5f;
    private const float LargerTextScale = 1.2f;
    /// <summary>
    /// The closing zero byte is part of the text because it is handed on as a bare pointer without
    /// a length.
    /// </summary>
    private static readonly byte[] ErrorTitle = "The game cannot go on\0"u8.ToArray();
    private static readonly byte[] ErrorHint = "Close the window to quit\0"u8.ToArray();

    private readonly DesktopOptions _options;
    /// <summary>
    /// Indexed by the number behind each Key, which works only while those numbers run from zero
    /// without gaps. WriteInput rebuilds it for each step.
    /// </summary>
    private readonly bool[] _keyHeld = new bool[Enum.GetValues<Key>().Length];
    /// <summary>Keys pressed and let go again between two frames, kept until a step sees them.</summary>
    private readonly bool[] _tapped = new bool[Enum.GetValues<Key>().Length];
    private static readonly int[] GameKeyOfRaylib = BuildReverseKeyMap();
    private Runtime? _runtime;
    private SceneRenderer _scene = null!;
    private TextRenderer _text = null!;
    private UiRenderer _ui = null!;
    private DesktopAudio? _audio;
    private TextLabel? _errorLabel;
    private int _exitCode;
    private DesktopSettings? _settings;
    /// <summary>
    /// Starts below the 0 that stands for muted, so even a muted first reading counts as a change
    /// and reaches the device.
    /// </summary>
    private float _appliedVolume = -1f;
    private WindowPlacement? _placement;
    /// <summary>
    /// Set by the signal handler on another thread and read by the loop, hence volatile.
    /// </summary>
    private volatile bool _closeRequested;

    private readonly GlDriverWarmUp? _driver;

    public WindowedHost(DesktopOptions options, GlDriverWarmUp? driver = null)
    {
        _options = options;
        _driver = driver;
    }

    /// <summary>The audio output of the running window (null before it opens).</summary>
    public DesktopAudio? Audio => _audio;

    /// <summary>
    /// Returns the process exit code. Failures before the window is up return early; after that the
    /// finally block does the cleanup, whichever way the loop ends.
    /// </summary>
    public int Run()
    {
        RaylibLog.Install(Environment.GetEnvironmentVariable("SHELLSTACK_RAYLIB_LOG") == "info" ? TraceLogLevel.Info : TraceLogLevel.Warning);
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.Error.WriteLine($"error: {problem}; --headless runs without a window");
            return RunErrors.UnexpectedExitCode;
        }
        // The game starts (containers, content, the intro; mostly compiling code) while the main
        // thread waits on the display and the GL driver; the game touches no window or device.
        var start = EarlyStart.Begin(_options.Launch);
        // So are the font's glyphs (only their texture needs the window) and the audio device
        // (asking the sound system can take a while).
        var fontPath = Path.Combine(_options.Launch.ContentDirectory, "fonts", "DejaVuSans-Bold.ttf");
        var glyphs = BackgroundJob<GlyphAtlas?>.Start("font glyphs", () => TextRenderer.Rasterize(fontPath));
        var audio = BackgroundJob<DesktopAudio>.Start("audio device", DesktopAudio.Open);
        var placementPath = WindowPlacement.PathIn(_options.Launch.DataDirectory);
        _placement = WindowPlacement.Load(placementPath);
        bool opened = OpenWindow(_placement);
        _driver?.Dispose();
        if (!opened)
        {
            // The background jobs are already running, so each one is waited for and its result
            // disposed before leaving; otherwise a device opened late would have no owner.
            start.Abandon();
            glyphs.Finish()?.Dispose();
            audio.Finish().Dispose();
            Console.Error.WriteLine("error: could not open a window (no display?); --headless runs without one");
            return RunErrors.UnexpectedExitCode;
        }
        try
        {
            _text = new TextRenderer(software: SoftwareGl.IsSoftware(RaylibLog.Renderer));
            // Finish waits for the background glyphs. Their texture is made here because it needs
            // the open window.
            _text.Load(fontPath, glyphs.Finish());
            _scene = new SceneRenderer(lighterMeshes: SoftwareGl.IsSoftware(RaylibLog.Renderer));
            _ui = new UiRenderer(_text, _scene);
            _audio = audio.Finish();
            _audio.SayIfSilent();
            // A device that did not open is left out, so audio sources see null rather than an
            // output that cannot play.
            AudioSource.Output = _audio.IsReady ? _audio : null;

            try
            {
                // Waits for the game started earlier and rethrows its failure here. After a
                // content error _runtime stays null, and Loop still runs to show the message until
                // the window is closed.
                _runtime = start.Finish();
                _options.Tap?.Attach(_runtime);
            }
            catch (Exception e) when (RunErrors.FindContent(e) is { } content)
            {
                ShowContentError(content);
            }
            return Loop();
        }
        finally
        {
            // The last move may have come after the last ask.
            TrackPlacement();
            // Placement is read and saved while the window still exists. Audio is unhooked before
            // its device is disposed, and drawing resources are released before CloseWindow, which
            // takes the graphics context with it.
            SavePlacement(placementPath);
            AudioSource.Output = null;
            // A failure while the game shuts down is only a warning, so the steps below still
            // release the device and the window.
            try { _runtime?.Dispose(); }
            catch (Exception e) { Console.Error.WriteLine($"warning: shutting down: {e.Message}"); }
            _scene?.Dispose();
            _text?.Dispose();
            _audio?.Dispose();
            Raylib.CloseWindow();
        }
    }

    internal static bool OpenWindow(WindowPlacement? placement)
    {
        int w = placement?.Width ?? DefaultWidth;
        int h = placement?.Height ?? DefaultHeight;
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint;
        // Opened hidden and single-sampled first, to learn the renderer: one that draws on the
        // processor spends more on 4x multisampling than on everything else in the frame, and
        // keeps this window; a graphics card gets a multisampled one. (The library keeps every
        // flag once set, so the plain window has to come first.)
        Raylib.SetConfigFlags(flags | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(w, h, "Shellstack");
        if (!Raylib.IsWindowReady()) return false;
        if (SoftwareGl.IsSoftware(RaylibLog.Renderer))
        {
            Console.Error.WriteLine($"shellstack: software renderer ({RaylibLog.Renderer}): drawing without multisampling, with lighter meshes, no small things past the fog, the sky and backdrop behind the world drawn after it (the sky only on rows no opaque backdrop layer covers, one such layer put down as the clear), a lighting program per surface with each copy's glow in its own data, a mesh's flat part left out of copies that see it from behind, an outline program per ring that draws small labels whole, the outlines of labels that stay put drawn from copies kept in the font atlas, the canvas's shapes from a white block there, and each blob shadow one quad");
        }
        else
        {
            Raylib.CloseWindow();
            // Only multisampling is named because the earlier flags still hold, hidden included.
            // This window therefore also opens unseen, until the state is cleared below for both
            // paths.
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(w, h, "Shellstack");
            if (!Raylib.IsWindowReady()) return false;
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowMinSize(DefaultWidth / 4, DefaultHeight / 4);
        // A position saved on a monitor that has since been unplugged is dropped, and the window
        // stays where the system put it; the saved size is used either way.
        if (placement != null && OnSomeMonitor(placement.X, placement.Y)) Raylib.SetWindowPosition(placement.X, placement.Y);
        // Escape closes a raylib window by default; with no exit key it reaches the game as an
        // ordinary key.
        Raylib.SetExitKey(KeyboardKey.Null);
        // The host keeps the frame cap itself (FrameDeadline).
        Raylib.SetTargetFPS(0);
        return true;
    }

    /// <summary>Every keyboard key the game knows, by name; the keypad's Enter is Enter too.</summary>
    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>();
        foreach (var key in Enum.GetValues<Key>())
        {
            string name = key.ToString();
            // Pad keys have no keyboard counterpart and are read through PadMap instead.
            if (name.StartsWith("Pad", StringComparison.Ordinal)) continue;
            // The two enums name the number row differently: for Digit7, name[5] is '7', minus '0'
            // gives 7, and the array yields "Seven", which the parse below can find.
            if (name.StartsWith("Digit", StringComparison.Ordinal))
                name = new[] { "Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine" }[name[5] - '0'];
            // A game key without a keyboard key of the same name is left out of the map.
            if (Enum.TryParse<KeyboardKey>(name, out var rk)) map.Add((rk, key));
        }
        map.Add((KeyboardKey.KpEnter, Key.Enter));
        return map.ToArray();
    }

    private static int[] BuildReverseKeyMap()
    {
        // Turns a raylib key code straight into a game key number, with -1 for codes the game does
        // not use. Codes outside the table are skipped here and again when taps are collected.
        var map = new int[512];
        Array.Fill(map, -1);
        foreach (var (rk, gk) in KeyMap)
            if ((int)rk >= 0 && (int)rk < map.Length) map[(int)rk] = (int)gk;
        return map;
    }

    /// <summary>A press shorter than a frame is seen only in the window's queue of pressed keys.</summary>
    private void CollectTaps()
    {
        // Each call takes one key off the queue and 0 means it is empty, so the loop drains it.
        // The flags outlive the frame because a frame may run no step at all.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (code > 0 && code < GameKeyOfRaylib.Length && GameKeyOfRaylib[code] >= 0) _tapped[GameKeyOfRaylib[code]] = true;
    }

    /// <summary>
    /// Tells whether a window's top left corner would land where it can be seen and grabbed. It may
    /// lie 16 pixels outside the left or top edge but must keep 64 from the right and bottom: on a
    /// 1920 by 1080 monitor at 0,0, x may run from -16 to 1855 and y from -16 to 1015.
    /// </summary>
    private static bool OnSomeMonitor(int x, int y)
    {
        int count = Raylib.GetMonitorCount();
        for (int m = 0; m < count; m++)
        {
            var p = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (x >= p.X - 16 && y >= p.Y - 16 && x < p.X + mw - 64 && y < p.Y + mh - 64) return true;
        }
        return false;
    }

    private void TrackPlacement()
    {
        // The size of a fullscreen, borderless or minimised window is not one to reopen with, so
        // the last ordinary placement is kept.
        if (Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowMinimized()) return;
        var pos = Raylib.GetWindowPosition();
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        // Load would reject such a size. It can happen, since the window may shrink to 135 wide
        // (540 / 4) while MinSize is 160.
        if (w < WindowPlacement.MinSize || h < WindowPlacement.MinSize) return;
        var p = _placement;
        // Skips making a new record when nothing moved, as this is asked again and again during
        // play.
        if (p != null && p.X == (int)pos.X && p.Y == (int)pos.Y && p.Width == w && p.Height == h) return;
        _placement = new WindowPlacement((int)pos.X, (int)pos.Y, w, h);
    }

    private void SavePlacement(string path)
    {
        if (_placement == null) return;
        try
        {
            _placement.Save(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Losing the placement is no reason to fail the exit, so the error ends here as a
            // warning and the rest of the cleanup in Run goes on.
            Console.Error.WriteLine($"warning: {path}: could not save the window placement ({e.Message})");
        }
    }

    private int Loop()
    {
        // Ctrl+C or a polite kill closes the window the normal way (placement saved, screenshot taken).
        using var sigint = WatchSignal(PosixSignal.SIGINT);
        using var sigterm = WatchSignal(PosixSignal.SIGTERM);
        var meter = new FrameMeter();
        var drawMeter = new FrameMeter();
        int? limit = _options.Frames;
        var pacer = new FramePacer(fixedPacing: limit != null, Raylib.IsWindowFocused());
        var placementPoll = new PlacementPoll();
        bool wasFocused = Raylib.IsWindowFocused();
        int drawn = 0;
        int steps = 0;
        bool byFrames = false;
        double workSum = 0;
        double lastStart = 0;
        // Until the game's own setting is read: the display's usual rate.
        var deadline = new FrameDeadline { FramesPerSecond = 60 };

        while (true)
        {
            bool closing = Raylib.WindowShouldClose() || _closeRequested;
            // With a screenshot asked for, closing does not stop here: one more frame is drawn
            // without stepping the game, saved, and the loop ends at its bottom.
            if (closing && _options.ScreenshotPath == null) break;
            meter.BeginFrame();
            double frameStart = Raylib.GetTime();
            // The first frame has no earlier start to measure from and counts as one fixed step,
            // so loading time does not turn into a burst of steps.
            float frameTime = drawn > 0 ? (float)(frameStart - lastStart) : (float)GameClock.FixedStep;
            lastStart = frameStart;
            if (drawn > 0) meter.AddFrameTime(frameTime);

            CollectTaps();
            bool wantShot = Raylib.IsKeyPressed(KeyboardKey.F12) || _tapped[(int)Key.F12];
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || _tapped[(int)Key.F11])
            {
                // The windowed place is kept from before the whole screen is taken.
                TrackPlacement();
                ToggleFullscreen();
            }
            // Fitted after a possible fullscreen toggle, and used for both input and drawing, so
            // the pointer and the picture share one mapping within the frame.
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            if (_runtime != null && pacer.TakeFrameRateChange(_runtime.Clock, out int fps)) deadline.FramesPerSecond = fps;

            // Losing the focus or the gamepad mid-run opens the game's pause screen.
            bool focused = Raylib.IsWindowFocused();
            if (placementPoll.Due(Raylib.IsWindowResized() || focused != wasFocused)) TrackPlacement();
            wasFocused = focused;
            bool focusLost = pacer.FocusLost(focused);
            bool padLost = pacer.PadLost(Raylib.IsGamepadAvailable(0));
            if ((focusLost || padLost) && _runtime != null && _errorLabel == null)
            {
                // Input is let go before the pause, because the release of a key or button may
                // happen while another window has the focus and would not be seen here.
                ReleaseInput(_runtime, box);
                _runtime.RequestPause();
            }
            ApplyVolume();

            if (!closing && _runtime != null && _errorLabel == null)
            {
                _runtime.Clock.MeasuredFrameDuration = drawn > 0 ? frameTime : GameClock.FixedStep;
                int stepsNow = pacer.StepsFor(drawn > 0 ? frameTime : GameClock.FixedStep);
                for (int s = 0; s < stepsNow; s++)
                {
                    // Only the first step of a frame receives presses. With three steps due, a
                    // single key press would otherwise count three times; held keys are sent to
                    // all of them.
                    WriteInput(_runtime, box, first: s == 0);
                    if (!StepSafely()) break;
                    steps++;
                }
                // An unexpected error leaves at once, without another frame or the closing
                // statistics. A content error passes on to the drawing below, which shows it.
                if (_exitCode == RunErrors.UnexpectedExitCode) return _exitCode;
                // Quit from the pause screen: the records are already on the disk.
                if (_runtime.QuitRequested) break;
            }

            drawn++;
            // True only when the frame limit ends the run, not the user. The summary on standard
            // output depends on it.
            byFrames = !closing && limit != null && drawn >= limit.Value;
            bool last = closing || byFrames;
            drawMeter.BeginFrame();
            DrawFrame(box);
            drawMeter.EndFrame();
            double work = Raylib.GetTime() - frameStart;
            workSum += work;
            meter.AddWorkTime(work);
            meter.AddDrawCalls(DrawStats.TakeFrame());
            // On the last frame the closing screenshot takes precedence, so F12 adds no second
            // file when the run is ending.
            if (!last && wantShot) SaveNumberedScreenshot(meter);
            if (last && _options.ScreenshotPath != null)
            {
                // Bytes allocated by the screenshot are measured and taken off the meter, so they
                // do not pass for the frame's own allocations.
                long before = GC.GetAllocatedBytesForCurrentThread();
                if (!SaveScreenshot(_options.ScreenshotPath)) _exitCode = RunErrors.UnexpectedExitCode;
                meter.Discount(GC.GetAllocatedBytesForCurrentThread() - before);
            }
            // Comes after the screenshots, which read the back buffer: presenting swaps the
            // buffers, and the finished picture might no longer be there.
            Raylib.EndDrawing();
            double made = Raylib.GetTime();
            meter.AddBusyTime(made - frameStart);
            if (drawn == 1) meter.MarkFirstFrame();
            meter.EndFrame();
            if (last) break;
            double wait = deadline.WaitAfterFrame(made);
            if (wait > 0) Raylib.WaitTime(wait);
        }

        // Guards the division by drawn; closing before the first frame leaves it at zero.
        if (drawn > 0)
            Console.Error.WriteLine($"shellstack: {drawn} frames drawn, {steps} steps, mean frame {meter.MeanFrameSeconds * 1000:F1} ms, median {meter.FrameMsMedian:F1} ms, made in {meter.BusyMsMedian:F1} ms " +
                $"(work {workSum / drawn * 1000:F1} ms, worst {meter.MaxFrameSeconds * 1000:F1} ms), {meter.DrawCallsMedian:F0} draw calls per frame (median), {_scene.DrawnCount} meshes in the last frame, {_scene.CulledCount} culled, " +
                $"drawing allocates {drawMeter.SteadyAllocBytesPerFrame} B/frame ({_scene.UploadCount} mesh uploads, {_text.BuildCount} text layouts, {_text.KeptOutlines} outlines kept, {_text.TakeCount} taken)");
        // A content error decides the exit code ahead of a failed screenshot, which has set
        // _exitCode by now.
        if (_errorLabel != null) return RunErrors.ContentExitCode;
        if (_exitCode != 0) return _exitCode;
        if (byFrames && _runtime != null) meter.WriteSummary(_runtime, steps, Console.OpenStandardOutput());
        return 0;
    }

    private PosixSignalRegistration? WatchSignal(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, OnCloseSignal);
        }
        catch (PlatformNotSupportedException)
        {
            // Where the platform lacks the signal the loop runs without it; a using declaration
            // accepts null.
            return null;
        }
    }

    private void OnCloseSignal(PosixSignalContext context)
    {
        // Cancelling the default action keeps the process alive long enough to leave through the
        // loop. The handler only raises a flag, since window calls belong to the main thread.
        context.Cancel = true;
        _closeRequested = true;
    }

    /// <summary>
    /// Runs one step and returns false when it failed. The kind of failure shows in the state left
    /// behind: _errorLabel for a content error, _exitCode for anything else.
    /// </summary>
    private bool StepSafely()
    {
        try
        {
            _runtime!.Step();
            return true;
        }
        catch (Exception e) when (RunErrors.FindContent(e) is { } content)
        {
            ShowContentError(content);
            return false;
        }
        catch (Exception e)
        {
            RunErrors.ReportUnexpected(e);
            _exitCode = RunErrors.UnexpectedExitCode;
            return false;
        }
    }

    private void ShowContentError(ContentException e)
    {
        RunErrors.ReportContent(e);
        // Setting the label is what stops the game: Loop neither steps nor asks for a pause while
        // it is there.
        _errorLabel = new TextLabel { Text = e.Message, FontSize = 24f, Color = Shellstack.Engine.Color.White, Align = TextAlign.Center };
    }

    private static void ToggleFullscreen()
    {
        // Borderless over the whole monitor: no mode switch, quick to go back and forth.
        Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Passes the current devices' state to the game ahead of one step. The parameter first marks
    /// the frame's first step, the only one that gets one-off presses.
    /// </summary>
    private void WriteInput(Runtime runtime, Letterbox box, bool first)
    {
        var input = runtime.Input;
        // With the bot playing, the finger is the bot's; the mouse would fight it.
        if (!_options.Launch.Autoplay)
        {
            var pointer = box.ToCanvas(Raylib.GetMousePosition());
            bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
            // A click pressed and released within one frame already reads as up, so the down state
            // alone would miss it; it is sent as a tap instead.
            if (first && Raylib.IsMouseButtonPressed(MouseButton.Left) && !down) input.Tap(pointer);
            else input.SetPointer(pointer, down);
        }

        for (int i = 0; i < _keyHeld.Length; i++) _keyHeld[i] = false;
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (rk, gk) = KeyMap[i];
            // Entries only ever set a key, never clear it, because two may share one: with Enter
            // held and the keypad's Enter up, the later entry must not undo the first.
            if (Raylib.IsKeyDown(rk)) _keyHeld[(int)gk] = true;
            else if (first && (Raylib.IsKeyPressed(rk) || _tapped[(int)gk])) input.PressKey(gk);
        }
        // Cleared only once a step has received the taps; a frame without steps carries them over
        // to the next.
        if (first) Array.Clear(_tapped);
        // The pad adds to the same array before it is sent, so a key counts as held if any device
        // holds it, and anything not held is reported as released.
        WritePad(first);
        for (int i = 0; i < _keyHeld.Length; i++) input.SetKey((Key)i, _keyHeld[i]);
    }

    /// <summary>The first gamepad: its d-pad and left stick as the pad's arrows, A, B and Start.</summary>
    private void WritePad(bool first)
    {
        if (!Raylib.IsGamepadAvailable(0)) return;
        var input = _runtime!.Input;
        for (int i = 0; i < PadMap.Length; i++)
        {
            var (rb, gk) = PadMap[i];
            if (Raylib.IsGamepadButtonDown(0, rb)) _keyHeld[(int)gk] = true;
            else if (first && Raylib.IsGamepadButtonPressed(0, rb)) input.PressKey(gk);
        }
        float x = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
        float y = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
        // The lean must exceed half way: exactly 0.5 does nothing, and a diagonal can hold two
        // arrows at once. A lean adds to the d-pad, so either one is enough.
        if (x < -StickThreshold) _keyHeld[(int)Key.PadLeft] = true;
        if (x > StickThreshold) _keyHeld[(int)Key.PadRight] = true;
        if (y < -StickThreshold) _keyHeld[(int)Key.PadUp] = true;
        if (y > StickThreshold) _keyHeld[(int)Key.PadDown] = true;
    }

    /// <summary>The desktop settings' volume and mute, sent to the device when they change.</summary>
    private void ApplyVolume()
    {
        // Settings can be found only once the game's project container exists, so the lookup is
        // repeated each frame until it succeeds and the result is then kept.
        if (_settings == null && _runtime?.ProjectContainer is { } project && project.TryResolve(out DesktopSettings found)) _settings = found;
        if (_settings == null || _audio is not { IsReady: true }) return;
        float volume = _settings!.Muted ? 0f : _settings.MasterVolume;
        if (volume == _appliedVolume) return;
        // Recorded only when the device is ready to take it, so a volume seen earlier is not
        // mistaken for one already applied.
        _appliedVolume = volume;
        Raylib.SetMasterVolume(volume);
    }

    /// <summary>
    /// Reports the pointer and all keys as up. With the bot playing, the pointer is left alone, as
    /// in WriteInput.
    /// </summary>
    private void ReleaseInput(Runtime runtime, Letterbox box)
    {
        var input = runtime.Input;
        if (!_options.Launch.Autoplay) input.SetPointer(box.ToCanvas(Raylib.GetMousePosition()), false);
        for (int i = 0; i < _keyHeld.Length; i++) input.SetKey((Key)i, false);
    }

    /// <summary>
    /// Draws the whole frame but does not present it; Loop calls EndDrawing after it has had the
    /// chance to save a screenshot.
    /// </summary>
    private void DrawFrame(Letterbox box)
    {
        Raylib.BeginDrawing();
        _text.BeginFrame();
        // Kept outlines are drawn alone into the back buffer first; the clear then wipes them.
        _text.TakeOutlines(box);
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        // Real pixels per window unit on a high-density display: 1080 rendered over 540 reported
        // gives 2. A reported size of zero falls back to 1 instead of dividing by it.
        float dpiX = Raylib.GetScreenWidth() > 0 ? Raylib.GetRenderWidth() / (float)Raylib.GetScreenWidth() : 1f;
        float dpiY = Raylib.GetScreenHeight() > 0 ? Raylib.GetRenderHeight() / (float)Raylib.GetScreenHeight() : 1f;
        if (_runtime != null)
        {
            _scene.Draw(_runtime, box, dpiX, dpiY);
            _ui.Draw(_runtime, box, _settings is { LargerText: true } ? LargerTextScale : 1f);
        }
        // Comes last, so the message covers whatever the game has drawn. If the game did not
        // start, it stands alone on black.
        if (_errorLabel != null) DrawErrorScreen(box);

    }

    private void DrawErrorScreen(Letterbox box)
    {
        // Positions from here on are canvas units, which the camera scales into the letterbox.
        // EndMode2D must follow before anything is drawn in window units.
        Raylib.BeginMode2D(UiRenderer.CanvasCamera(box));
        Raylib.DrawRectangle(0, 0, (int)Canvas.ReferenceWidth, (int)Canvas.ReferenceHeight, new RColor(27, 37, 64, 255));
        Raylib.DrawRectangleRounded(new Rectangle(30, 300, Canvas.ReferenceWidth - 60, 360), 0.12f, 12, new RColor(255, 77, 94, 40));
        DrawCentred(ErrorTitle, 250f, 38f, new RColor(255, 159, 28, 255), 2f, box.Scale);
        _text.DrawLabel(_errorLabel!, 50f, 320f, Canvas.ReferenceWidth - 100f, 320f, _errorLabel!.FontSize,
            new RColor(255, 255, 255, 255), new RColor(0, 0, 0, 0), 0f, wrap: true, box.Scale);
        DrawCentred(ErrorHint, 720f, 26f, new RColor(255, 255, 255, 200), 0f, box.Scale);
        Raylib.EndMode2D();
    }

    private void DrawCentred(byte[] nullTerminated, float centreY, float size, RColor color, float outline, float pixelScale)
    {
        fixed (byte* p = nullTerminated)
        {
            // The width is measured first and half of the leftover goes to the left. Vertically
            // the run starts half its size above the centre: the title at 250 with size 38 starts
            // at 231.
            float w = _text.Measure((sbyte*)p, size);
            _text.DrawRun((sbyte*)p, new Vector2((Canvas.ReferenceWidth - w) / 2f, centreY - size / 2f), size, color,
                new RColor(0, 0, 0, 160), outline, pixelScale);
        }
    }

    private int _screenshotCount;

    /// <summary>F12: the frame as PNG in the data folder's screenshots/, numbered.</summary>
    private void SaveNumberedScreenshot(FrameMeter meter)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        var folder = Path.Combine(_options.Launch.DataDirectory, "screenshots");
        string path;
        // Counts up past files from earlier runs, so none is overwritten. The counter is kept, so
        // the next shot starts from the last number used; past 999 the name simply grows a digit.
        do path = Path.Combine(folder, $"shellstack-{++_screenshotCount:D3}.png");
        while (File.Exists(path));
        if (SaveScreenshot(path)) Console.Error.WriteLine($"screenshot: {path}");
        meter.Discount(GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(path);
            // A bare file name has an empty folder part and goes to the current directory, so
            // there is nothing to create.
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: {path}: cannot create the folder ({e.Message})");
            return false;
        }
        // Raylib collects shapes and text in a batch before drawing them. Without this flush,
        // those still waiting would be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool ok;
        // The native call reads up to a zero byte, so one is added, and the array is pinned while
        // the pointer is in use.
        var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        fixed (byte* p = bytes) ok = Raylib.ExportImage(image, (sbyte*)p);
        // The image lives in native memory that the garbage collector does not free, so it is
        // released whether or not the export worked.
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"error: {path}: the screenshot could not be written");
        return ok;
    }
}
