using System.Collections;
using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using Raylib_cs;
using SalonDay.Desktop.Art;
using SalonDay.Desktop.Audio;
using SalonDay.Desktop.Rendering;
using SalonDay.Desktop.Services;
using SalonDay.Engine;
using Image = SalonDay.Engine.Image;
using Transform = SalonDay.Engine.Transform;

namespace SalonDay.Desktop;

/// <summary>
/// The game in a real window: raylib draws the world into a render texture each frame, which is then
/// shown, so what a capture saves is exactly what the player saw. Steps the world in real time (the
/// delta clamped to 1/20 s), maps the mouse (and touch, which arrives as mouse) into the play area,
/// mixes audio and rasterises the SVG art for the window's pixel density.
/// All calls must come from the thread that created the host.
/// </summary>
public sealed class DesktopHost : IGameHost, IDisposable
{
    public const float MaxDelta = 1f / 20f;

    public World World { get; }
    readonly DesktopOptions _opt;
    readonly DebugLog _log;
    readonly ArtCatalog _catalog;
    readonly TextureStore _textures;
    readonly FontCache _fonts;
    readonly Renderer _renderer;
    readonly RaylibAudio _audio;
    bool _offerAfterFirstFrame;
    readonly GallerySaver _gallery;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    RenderTexture2D _target;
    int _targetW, _targetH;
    PlayArea _area;
    double _lastFrame = -1, _sizeChangedAt;
    bool _scripted, _scriptHeld, _cursorVisible = true, _close, _disposed;
    Vector2 _scriptPointer;
    QuickClick _clicks;
    readonly double _framePeriod;
    readonly SceneWarmer _warmer;
    /// <summary>Art of the scene the game said comes next: kept when textures are trimmed.</summary>
    List<string> _expectedArt = new();

    /// <summary>Seconds from the host's creation to the end of the first presented frame; -1 before it.</summary>
    public double FirstFrameSeconds { get; private set; } = -1;
    /// <summary>Milliseconds of the last frame's work (step, draw, present), without the wait for the next frame.</summary>
    public double LastFrameWorkMs { get; private set; }
    /// <summary>Of that, the world's step and the drawing (with the present).</summary>
    public double LastStepMs { get; private set; }
    public double LastDrawMs { get; private set; }
    public int FrameCount { get; private set; }
    public PlayArea Area => _area;
    public TextureStore Textures => _textures;
    public Renderer Renderer => _renderer;
    public RaylibAudio Audio => _audio;
    public GallerySaver Gallery => _gallery;
    public int TargetWidth => _targetW;
    public int TargetHeight => _targetH;

    /// <summary>A window opened before its world is ready (see <see cref="Open"/>).</summary>
    public sealed class OpenedWindow
    {
        internal Task SvgWarm;
        internal string NoClickHook;
        internal Stopwatch Opening;
        internal bool Taken;
        /// <summary>The first scene's shown art, read from the cache while the window opened.</summary>
        public Task<Preloaded> Preload;

        /// <summary>Closes a window no host took over.</summary>
        public void Close()
        {
            if (Taken) return;
            Taken = true;
            Raylib.CloseWindow();
        }
    }

    /// <summary>Opens the window on the calling thread, which then owns it; the world can be wired on
    /// another thread meanwhile, and handed over with the window to the constructor. Throws when
    /// there is no display.</summary>
    /// <param name="scaleKnown">Told the art scale the window will most likely have, as soon as the
    /// screen's size is known (before the window is up), so art can be read ahead.</param>
    public static OpenedWindow Open(DesktopOptions options, Action<float> scaleKnown = null)
    {
        options ??= new DesktopOptions();
        var opened = new OpenedWindow { Opening = Stopwatch.StartNew() };
        NativeHeap.LimitArenas();
        // the first SVG parse pays for loading and compiling the SVG library; do that while the window opens
        opened.SvgWarm = Task.Run(() =>
        {
            try { SvgRasterizer.Rasterize("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"4\" height=\"4\"><rect width=\"4\" height=\"4\" fill=\"#fff\"/></svg>", 4, 4, 1); }
            catch (ArtException) { }
        });
        var noDisplay = DisplayProbe.WhyNoDisplay(out var probe);
        if (noDisplay != null) throw new InvalidOperationException(noDisplay);
        bool sized = options.WindowWidth > 0 && options.WindowHeight > 0;
        var (sw, sh) = sized ? (0, 0) : DisplayProbe.ScreenSize(probe);
        // the window opens at the size it will have on a one-monitor screen, so it rarely has to be
        // resized (and waited for) once it is up
        var (w0, h0) = sized ? (options.WindowWidth, options.WindowHeight) : Letterbox.DefaultWindow(sw, sh);
        if (scaleKnown != null && !options.Fullscreen && (sized || sw > 0)) scaleKnown(ScaleFor(Letterbox.Fit(w0, h0)));

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(flags);
        try { Raylib.InitWindow(w0, h0, options.Title ?? "SalonDay"); }
        finally { DisplayProbe.Release(probe); } // the window's own connection keeps the server up from here
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("the window could not be opened (is there a display? DISPLAY=" + (Environment.GetEnvironmentVariable("DISPLAY") ?? "unset") + ")");
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not quit
        opened.NoClickHook = MouseClicks.Install();
        Raylib.SetWindowMinSize(Letterbox.MinWidth, Letterbox.MinHeight);
        if (!sized) FitToMonitor(w0, h0);
        if (options.Fullscreen) Raylib.ToggleBorderlessWindowed();
        // the frame cap is ours (see Frame), so a frame's work can be told apart from its wait
        Raylib.SetTargetFPS(0);
        Rlgl.DisableBackfaceCulling(); // mirrored objects turn their quads over
        return opened;
    }

    /// <param name="window">The window <see cref="Open"/> opened on this thread; null opens it now.</param>
    public DesktopHost(World world, DesktopOptions options, OpenedWindow window = null)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        _opt = options ?? new DesktopOptions();
        _log = world.Log;
        _catalog = world.Sprites as ArtCatalog ?? new ArtCatalog(_opt.ArtDir ?? AssetPaths.Art, _log);
        if (window is { Taken: true }) throw new InvalidOperationException("that window already has a host");
        window ??= Open(_opt);
        window.Taken = true;
        var opening = window.Opening;
        var svgWarm = window.SvgWarm;
        if (window.NoClickHook != null) _log.Warning($"quick clicks may be missed: {window.NoClickHook}");
        _framePeriod = _opt.TargetFps > 0 ? 1.0 / _opt.TargetFps : 0;

        UpdateTarget(force: true);
        var cache = new ArtRasterCache(_opt.ResolvedArtCacheDir, _log);
        // the background warm-up only fills the disk cache: a scene uploads its own art when it is expected or loaded
        _textures = new TextureStore(_catalog, cache, _log, IdealScale) { WarmUploadLimitBytes = 0 };
        _fonts = new FontCache(_opt.FontPath ?? Path.Combine(AssetPaths.Fonts, "Comfortaa-Bold.ttf"), _log);
        _fonts.Warm(_area.Height / 24f); // about a label's size
        _renderer = new Renderer(world, _textures, _fonts, _opt.BackdropSprite);

        _audio = new RaylibAudio(_opt.ClipSamples, _log, _opt.Audio, openAside: true);
        world.Audio.Backend = _audio;
        _gallery = new GallerySaver(CaptureFrame, _opt.ResolvedPicturesDir, _log);
        world.Gallery = _gallery;
        world.Url = new SystemUrlOpener(_log);
        world.Scenes.SceneLoaded += OnSceneLoaded;
        _warmer = new SceneWarmer(world, _catalog.Root, w => SpriteKeysOf(w, _warmer.Catalog, _backdrop));
        world.Scenes.SceneExpected += _warmer.Ask;

        long windowMs = opening.ElapsedMilliseconds;
        if (world.Scenes.ActiveScene != null)
        {
            // what the first frame shows is made now; the rest of the scene's art (hidden tools, the
            // pictures it swaps in later) follows on the worker within the first frames
            var shown = ShownSpriteKeys(world, _catalog, _backdrop);
            if (window.Preload != null && window.Preload.Wait(TimeSpan.FromSeconds(10)) && window.Preload.Result is { } pre)
            {
                int used = _textures.Adopt(pre.Scale, pre.Images);
                _log.Info($"{used} of the first scene's pictures were read while the window opened");
            }
            _textures.Prepare(shown);
            // the rest of its art is offered to the worker after the first frame, which it would slow
            _offerAfterFirstFrame = true;
            NativeHeap.Trim();
        }
        svgWarm.Wait(2000);
        _log.Info($"window {_targetW}x{_targetH}, play area {_area.Width}x{_area.Height}, art at {_textures.Scale:0.###} px per art px; opened in {windowMs} ms, first scene's art ready at {opening.ElapsedMilliseconds} ms");
    }

    /// <summary>Sizes the window for the monitor it opened on (already so when that is the whole
    /// screen) and centres it there.</summary>
    static void FitToMonitor(int openedW, int openedH)
    {
        int m = Raylib.GetCurrentMonitor();
        int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
        var (w, h) = Letterbox.DefaultWindow(mw, mh);
        int before = Raylib.GetRenderHeight();
        bool same = h == Raylib.GetScreenHeight();
        if (w != openedW || h != openedH) Raylib.SetWindowSize(w, h);
        if (mw > 0 && mh > 0)
        {
            var pos = Raylib.GetMonitorPosition(m);
            Raylib.SetWindowPosition((int)pos.X + (mw - w) / 2, (int)pos.Y + Math.Max(0, (mh - h) / 2));
        }
        // the window system answers a resize a little later; wait for it (briefly) so the first
        // frame's art is rasterised for the real size
        var sw = Stopwatch.StartNew();
        while (!same && sw.ElapsedMilliseconds < 300 && Raylib.GetRenderHeight() == before)
        {
            Raylib.PollInputEvents();
            Thread.Sleep(2);
        }
    }

    float IdealScale => _area.PixelsPerUnit / ArtCatalog.PixelsPerUnit;
    static float ScaleFor(PlayArea area) => ArtRasterCache.Quantize(area.PixelsPerUnit / ArtCatalog.PixelsPerUnit);

    /// <summary>Pictures read ahead for a scale.</summary>
    public sealed record Preloaded(float Scale, (string key, NativeRaster image)[] Images);

    /// <summary>Reads the shown art of the world's scene at <paramref name="scale"/> from the art cache
    /// (or makes it), off the window's thread: the CPU half of the first frame's art, done while the
    /// window opens. Only reads the world.</summary>
    public static Preloaded PreloadShown(World world, DesktopOptions options, float scale)
    {
        if (world.Sprites is not ArtCatalog catalog) return null;
        var entries = ShownSpriteKeys(world, catalog).Distinct().Select(catalog.Entry).Where(e => e != null).ToArray();
        var cache = new ArtRasterCache(options.ResolvedArtCacheDir, world.Log);
        var images = new (string, NativeRaster)[entries.Length];
        Parallel.For(0, entries.Length, new ParallelOptions { MaxDegreeOfParallelism = TextureStore.MaxRasterThreads },
            i => images[i] = (entries[i].Key, cache.LoadNative(entries[i], scale, trim: true)));
        return new Preloaded(scale, images);
    }

    // ---------- IGameHost ----------

    public bool CloseRequested => _close;

    public void SetPointer(Vector2 world, bool held)
    {
        _scripted = true;
        _scriptPointer = world;
        _scriptHeld = held;
    }

    /// <summary>Gives the pointer back to the mouse after a script.</summary>
    public void ReleasePointer() => _scripted = false;

    /// <summary>Interactive play until the window is closed.</summary>
    public void Run()
    {
        ReleasePointer();
        while (!_close && !_disposed) Frame();
    }

    public void Frame()
    {
        if (_disposed) throw new ObjectDisposedException(nameof(DesktopHost));
        double now = _clock.Elapsed.TotalSeconds;
        float dt = _lastFrame < 0 ? 1f / 60f : (float)Math.Clamp(now - _lastFrame, 0, MaxDelta);
        _lastFrame = now;
        var work = Stopwatch.StartNew();
        double cpuAt = World.FrameLog != null ? ThreadCpu.Milliseconds() : 0;

        HandleKeys();
        UpdateTarget(force: false);
        FeedPointer();
        _gallery.RaiseFinished();
        var stepAt = work.Elapsed.TotalMilliseconds;
        World.Step(dt);
        LastStepMs = work.Elapsed.TotalMilliseconds - stepAt;
        _audio.Pump(World.Audio.Sources);
        _fonts.BeginFrame();
        if (FrameCount > 0) TakeWarmedScenes(); // a scene warmed aside waits past the first frame
        // while a new scene's art is on its way the previous picture stays up, so the frame never hitches
        bool hold = _awaitedArt != null;
        _textures.PumpUploads(hold ? 5 : 3);
        if (hold && (_awaitedArt.TrueForAll(_textures.IsReady) || _clock.Elapsed.TotalSeconds - _awaitedSince > MaxArtWait || _target.Id == 0 || FrameCount == 0))
        {
            if (!_awaitedArt.TrueForAll(_textures.IsReady))
            {
                _log.Warning($"scene art still not ready after {MaxArtWait:0.#} s: making it now");
                _textures.Prepare(_awaitedArt);
            }
            else _log.Info($"scene art ready after {(_clock.Elapsed.TotalSeconds - _awaitedSince) * 1000:0} ms");
            _awaitedArt = null;
            hold = false;
            _cacheSettle = SettleFrames;
        }
        // a scene of cached cards shows once their pictures are drawn, a few a frame, not all in its first frame
        if (!hold && _cacheSettle > 0)
        {
            _cacheSettle--;
            _cachesPrepared = FrameCount;
            if (_renderer.PrepareCaches(_area, SettleRedraws) > 0 && _cacheSettle > 0) hold = true;
            else _cacheSettle = 0;
        }
        var drawAt = work.Elapsed.TotalMilliseconds;
        if (hold) Present(); else DrawFrame();
        LastDrawMs = work.Elapsed.TotalMilliseconds - drawAt;

        LastFrameWorkMs = work.Elapsed.TotalMilliseconds;
        World.FrameLog?.Write(World.Scenes.ActiveIndex, LastStepMs, LastDrawMs, LastFrameWorkMs, ThreadCpu.Milliseconds() - cpuAt);
        FrameCount++;
        if (FirstFrameSeconds < 0)
        {
            FirstFrameSeconds = _clock.Elapsed.TotalSeconds;
            _log.Info($"first frame drawn {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:0} ms after the process started");
            if (_offerAfterFirstFrame) _textures.Offer(SceneSpriteKeys(), HeldArtBudgetBytes);
            _offerAfterFirstFrame = false;
            if (_opt.PrewarmArt) _textures.StartWarm(SceneSpriteKeys());
        }
        if (Raylib.WindowShouldClose()) _close = true;
        WaitForNextFrame(now);
    }

    /// <summary>Holds the frame rate at the cap: sleeps most of the rest of the frame, spins the last bit.</summary>
    void WaitForNextFrame(double frameStart)
    {
        if (_framePeriod <= 0) return;
        double until = frameStart + _framePeriod;
        for (double left = until - _clock.Elapsed.TotalSeconds; left > 0; left = until - _clock.Elapsed.TotalSeconds)
        {
            if (left > 0.002) Thread.Sleep((int)((left - 0.001) * 1000));
            else Thread.SpinWait(50);
        }
    }

    public bool Shot(string path, out string error)
    {
        error = null;
        try
        {
            // a script asking for a picture wants the scene it loaded, not the one still held up
            bool redraw = _fonts.Settle(); // and its texts in their own sizes, not stand-ins
            if (_awaitedArt != null)
            {
                _textures.Prepare(_awaitedArt);
                _awaitedArt = null;
                redraw = true;
            }
            if (_cacheSettle > 0) { _cacheSettle = 0; redraw = true; }
            if (redraw) DrawFrame();
            var frame = CaptureFrame();
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(path, SvgRasterizer.EncodePng(frame));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or ArtException)
        {
            error = e.Message; // the driver names the file
            return false;
        }
    }

    // ---------- frame parts ----------

    void HandleKeys()
    {
        // read raylib's queue of presses rather than key states: a quick press and release between
        // two frames leaves no state behind, but it is still in the queue
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        int guard = 0;
        for (int k = Raylib.GetKeyPressed(); k != 0 && guard++ < 64; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt) alt = true;
            else if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)) ToggleFullscreen();
            else if (key == KeyboardKey.Escape) Back();
        }
    }

    public void ToggleFullscreen()
    {
        // borderless at the monitor's own resolution: a real mode switch would take the window's portrait size
        Raylib.ToggleBorderlessWindowed();
        _log.Info(Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? "fullscreen" : "windowed");
    }

    /// <summary>Runs the shown scene's back operation (Escape); false when it has none.</summary>
    public bool Back() => SceneBack.Run(World);

    void FeedPointer()
    {
        if (_scripted)
        {
            World.Input.SetWorld(_scriptPointer, _scriptHeld);
        }
        else
        {
            var m = Raylib.GetMousePosition();
            int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
            if (sw > 0 && sh > 0) m *= new Vector2(_targetW / (float)sw, _targetH / (float)sh); // screen units to pixels on scaled displays
            World.Input.Set(_area.ToPlay(m), MouseHeld());
        }
        bool want = World.Input.cursorVisible;
        if (want != _cursorVisible)
        {
            _cursorVisible = want;
            if (want) Raylib.ShowCursor(); else Raylib.HideCursor();
        }
    }

    /// <summary>The left button as the engine sees it this frame. A click whose press and release both
    /// fell between two frames leaves the button up, so it is handed on as one frame down, then up.</summary>
    bool MouseHeld()
    {
        bool down = Raylib.IsMouseButtonDown(MouseButton.Left);
        int presses = MouseClicks.Hooked ? MouseClicks.TakePresses() : (Raylib.IsMouseButtonPressed(MouseButton.Left) ? 1 : 0);
        return _clicks.Next(down, presses);
    }

    /// <summary>Window managers keep the window above its minimum size; without one (a bare X server)
    /// nothing does, so put it back ourselves.</summary>
    void KeepMinimumSize()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen() || Raylib.IsWindowMinimized()) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        if (w <= 0 || h <= 0 || (w >= Letterbox.MinWidth && h >= Letterbox.MinHeight)) return;
        Raylib.SetWindowSize(Math.Max(w, Letterbox.MinWidth), Math.Max(h, Letterbox.MinHeight));
    }

    void UpdateTarget(bool force)
    {
        KeepMinimumSize();
        int rw = Raylib.GetRenderWidth(), rh = Raylib.GetRenderHeight();
        if (rw <= 0 || rh <= 0) { rw = Raylib.GetScreenWidth(); rh = Raylib.GetScreenHeight(); }
        if (rw <= 0 || rh <= 0) return; // minimised
        if (force || rw != _targetW || rh != _targetH)
        {
            if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
            _target = Raylib.LoadRenderTexture(rw, rh);
            Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
            _targetW = rw; _targetH = rh;
            _area = Letterbox.Fit(rw, rh);
            _sizeChangedAt = _clock.Elapsed.TotalSeconds;
            _backdrop = _area.Covers(rw, rh) ? null : _opt.BackdropSprite;
            if (_backdrop != null && _textures != null && _catalog.Has(_backdrop)) _textures.Request(new[] { _catalog.Get(_backdrop).key });
        }
        World.MainCamera.pixelWidth = _area.Width;
        World.MainCamera.pixelHeight = _area.Height;

        // a big size change re-rasterises the art once the size has settled
        if (_textures != null && _clock.Elapsed.TotalSeconds - _sizeChangedAt > 0.25)
        {
            float ideal = IdealScale, have = _textures.Scale;
            if (MathF.Abs(ideal / have - 1) > 0.15f && _textures.SetScale(ideal, SceneSpriteKeys()))
            {
                _log.Info($"window now {_targetW}x{_targetH}: re-rasterising art at {_textures.Scale:0.###} px per art px");
            }
        }
    }

    /// <summary>Frames a new scene may hold its previous picture while cached subtrees are drawn, and how
    /// many it draws a frame then; afterwards a few a frame, as they change.</summary>
    const int SettleFrames = 4, SettleRedraws = 7, CacheRedrawsPerFrame = 4;
    int _cacheSettle, _cachesPrepared = -1;

    void DrawFrame()
    {
        if (_cachesPrepared != FrameCount) _renderer.PrepareCaches(_area, CacheRedrawsPerFrame);
        Raylib.BeginTextureMode(_target);
        _renderer.BlendStraight();
        if (FrameCount > 0 && FrameCount <= GlWarmSteps) WarmGl(FrameCount);
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        _renderer.Draw(_targetW, _targetH, _area);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        Present();
    }

    /// <summary>Shows the render texture in the window (scaled to screen units on scaled displays).</summary>
    void Present()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        int sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        Raylib.DrawTexturePro(_target.Texture, new Rectangle(0, 0, _targetW, -_targetH), new Rectangle(0, 0, sw, sh), Vector2.Zero, 0, new Raylib_cs.Color(255, 255, 255, 255));
        Raylib.EndDrawing();
    }

    /// <summary>Software GL compiles a drawing routine the first time it meets a kind of texture (its
    /// format, filter, wrap, and whether each side is a power of two) or a way of drawing: tens of
    /// milliseconds each, on the window's thread. The opening frames draw a speck of each kind the game
    /// uses (then clear it), one a frame, so a later scene's first frame finds them made.</summary>
    static readonly (PixelFormat format, int w, int h, TextureWrap wrap)[] GlWarmKinds =
    {
        // art: straight RGBA, smoothed, clamped, of any size
        (PixelFormat.UncompressedR8G8B8A8, 3, 3, TextureWrap.Clamp), (PixelFormat.UncompressedR8G8B8A8, 4, 3, TextureWrap.Clamp),
        (PixelFormat.UncompressedR8G8B8A8, 3, 4, TextureWrap.Clamp), (PixelFormat.UncompressedR8G8B8A8, 4, 4, TextureWrap.Clamp),
        // text: the font atlases' two-channel format, smoothed, repeating
        (PixelFormat.UncompressedGrayAlpha, 4, 4, TextureWrap.Repeat), (PixelFormat.UncompressedGrayAlpha, 3, 4, TextureWrap.Repeat),
        (PixelFormat.UncompressedGrayAlpha, 4, 3, TextureWrap.Repeat), (PixelFormat.UncompressedGrayAlpha, 3, 3, TextureWrap.Repeat),
    };
    const int GlWarmSteps = 10; // the kinds above, then shapes, then drawing under a clip
    readonly List<Texture2D> _warmTextures = new();

    void WarmGl(int step)
    {
        var speck = new Raylib_cs.Color(255, 255, 255, 8);
        if (step <= GlWarmKinds.Length)
        {
            var (format, w, h, wrap) = GlWarmKinds[step - 1];
            var img = Raylib.GenImageColor(w, h, new Raylib_cs.Color(255, 255, 255, 255));
            if (format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, format);
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(tex, wrap);
            _warmTextures.Add(tex);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, w, h), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0, speck);
        }
        else if (step == GlWarmKinds.Length + 1)
        {
            Raylib.DrawRectangle(0, 0, 2, 2, speck);
            Raylib.DrawRectangleRounded(new Rectangle(0, 0, 4, 4), 0.5f, 4, speck);
            Raylib.DrawCircleV(new Vector2(2, 2), 2, speck);
            Raylib.DrawRectangleGradientV(0, 0, 2, 2, speck, speck);
        }
        else
        {
            Raylib.BeginScissorMode(0, 0, 2, 2);
            foreach (var tex in _warmTextures) Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0, speck);
            Raylib.DrawRectangle(0, 0, 2, 2, speck);
            // and the blend cached pictures are shown with, which is a kind of its own
            Renderer.BlendPremultiplied();
            foreach (var tex in _warmTextures.Take(4)) Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(0, 0, 2, 2), Vector2.Zero, 0, speck);
            _renderer.BlendStraight();
            Raylib.EndScissorMode();
            foreach (var tex in _warmTextures) Raylib.UnloadTexture(tex);
            _warmTextures.Clear();
        }
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>The presented frame as straight RGBA, rows top down (the render texture is stored bottom up).</summary>
    unsafe RasterImage CaptureFrame()
    {
        var img = Raylib.LoadImageFromTexture(_target.Texture);
        try
        {
            if (img.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
            int w = img.Width, h = img.Height, row = w * 4;
            var px = new byte[w * h * 4];
            var src = (byte*)img.Data;
            fixed (byte* dst = px)
                for (int y = 0; y < h; y++)
                    Buffer.MemoryCopy(src + (long)(h - 1 - y) * row, dst + (long)y * row, row, row);
            for (int i = 3; i < px.Length; i += 4) px[i] = 255;
            return new RasterImage(w, h, px);
        }
        finally { Raylib.UnloadImage(img); }
    }

    // ---------- art for scenes ----------

    /// <summary>Longest a scene waits for its art with the previous picture up, before it is made at once.</summary>
    public const double MaxArtWait = 2.0;
    List<string> _awaitedArt;
    double _awaitedSince;

    /// <summary>True while a newly loaded scene's art is still coming (or its cached pictures are being
    /// drawn) and the previous picture is shown.</summary>
    public bool HoldingFrame => _awaitedArt != null || _cacheSettle > 0;

    /// <summary>A scene built aside has named its art: have it made and uploaded, a few a frame, while
    /// the current scene still shows.</summary>
    void TakeWarmedScenes()
    {
        while (_warmer.TryTake(out var index, out var keys, out var error))
        {
            if (error != null) { _log.Info($"scene {index} could not be warmed aside ({error})"); continue; }
            _expectedArt = keys;
            _textures.Offer(keys, HeldArtBudgetBytes);
            _log.Info($"scene {index} warmed aside: {keys.Distinct().Count()} sprites");
        }
    }

    /// <summary>Art textures of scenes left behind kept uploaded beside the shown and the expected
    /// scene's (past it they all go when a scene loads: a revisit reads their cuts back from the disk cache).</summary>
    public const long ArtBudgetBytes = 8L << 20;

    /// <summary>Art textures, in whole windows of pixels, up to which a scene's art that is not shown
    /// yet (hidden tools, the pictures it swaps in) is uploaded ahead; past it, such art waits in the
    /// disk cache until it is first drawn (a cut picture, read back in a millisecond or two). Software
    /// GL keeps every texture in the process's memory.</summary>
    public const int HeldArtScreens = 8;
    long HeldArtBudgetBytes => HeldArtScreens * 4L * Math.Max(1, _area.Width) * Math.Max(1, _area.Height);

    void OnSceneLoaded(Scene scene)
    {
        // usually the warm-up has it all by now; what is missing is made on the worker
        var sw = Stopwatch.StartNew();
        var keys = SceneSpriteKeys();
        // the art of scenes left behind goes once there is a lot of it
        int dropped = _textures.Trim(keys.Concat(_expectedArt), ArtBudgetBytes);
        if (dropped > 0)
        {
            NativeHeap.Trim();
            _log.Info($"scene '{scene.name}': {dropped} textures of other scenes unloaded");
        }
        var shown = ShownSpriteKeys(World, _catalog, _backdrop);
        var missing = _textures.Request(shown);
        _textures.Offer(keys, HeldArtBudgetBytes);
        var gc = GC.GetGCMemoryInfo();
        _log.Info($"scene '{scene.name}': memory {Environment.WorkingSet >> 20} MB resident, {GC.GetTotalMemory(false) >> 20} MB managed ({gc.TotalCommittedBytes >> 20} MB committed), {_textures.UploadedBytes >> 20} MB of art textures");
        if (missing.Count == 0) { _cacheSettle = SettleFrames; return; } // else once the art is here
        if (_awaitedArt == null) { _awaitedArt = missing; _awaitedSince = _clock.Elapsed.TotalSeconds; }
        else _awaitedArt.AddRange(missing);
        _log.Info($"scene '{scene.name}': waiting for {missing.Count} sprites (asked in {sw.Elapsed.TotalMilliseconds:0.0} ms)");
    }

    /// <summary>Every sprite the loaded scenes may show: renderers, images, raw images, particle
    /// effects, and sprites that components hold in fields to swap in later.</summary>
    public List<string> SceneSpriteKeys() => SpriteKeysOf(World, _catalog, _backdrop);

    /// <summary>The backdrop sprite while the window shows some of it, else null: a window the play area
    /// fills never pays for the backdrop's big texture.</summary>
    volatile string _backdrop;

    /// <summary>The same for any world, naming particle art through the given catalogue (the scene
    /// warmer calls it on its own thread, with its own catalogue).</summary>
    public static List<string> SpriteKeysOf(World world, ArtCatalog catalog, string backdrop = null) =>
        KeysOf(world, catalog, backdrop, CollectKeys);

    /// <summary>The sprites a frame of the loaded scenes shows now: those of active, enabled renderers
    /// and images (and the backdrop when given).</summary>
    public static List<string> ShownSpriteKeys(World world, ArtCatalog catalog, string backdrop = null) =>
        KeysOf(world, catalog, backdrop, CollectShown);

    static List<string> KeysOf(World world, ArtCatalog catalog, string backdrop, Action<GameObject, List<string>, ArtCatalog> collect)
    {
        var keys = new List<string>();
        foreach (var scene in world.Scenes.LoadedScenes)
            foreach (var root in scene.Roots.ToArray()) collect(root, keys, catalog);
        if (backdrop != null && catalog.Has(backdrop)) keys.Add(catalog.Get(backdrop).key);
        return keys;
    }

    static void CollectShown(GameObject go, List<string> keys, ArtCatalog catalog)
    {
        if (!go.activeSelf) return;
        foreach (var c in go.Components)
        {
            if (!c.enabled) continue;
            switch (c)
            {
                case SpriteRenderer sr: Add(sr.sprite, keys); break;
                case Image img: Add(img.sprite, keys); break;
                case RawImage raw: AddName(raw.texture, keys, catalog); break;
            }
        }
        foreach (var ch in go.transform.Children) CollectShown(ch.gameObject, keys, catalog);
    }

    static void CollectKeys(GameObject go, List<string> keys, ArtCatalog catalog)
    {
        foreach (var c in go.Components)
        {
            switch (c)
            {
                case SpriteRenderer sr: Add(sr.sprite, keys); break;
                case Image img: Add(img.sprite, keys); break;
                case RawImage raw: AddName(raw.texture, keys, catalog); break;
                case ParticleSystem ps: AddName(ps.spriteKey, keys, catalog); break;
                case Transform: break;
                default:
                    foreach (var f in SpriteFields(c.GetType())) AddHeld(f.GetValue(c), keys, 0);
                    break;
            }
        }
        foreach (var ch in go.transform.Children) CollectKeys(ch.gameObject, keys, catalog);
    }

    static void Add(Sprite s, List<string> keys) { if (s != null && !s.placeholder) keys.Add(s.key); }
    static void AddName(string name, List<string> keys, ArtCatalog catalog) { if (!string.IsNullOrEmpty(name) && catalog.Has(name)) keys.Add(catalog.Get(name).key); }

    /// <summary>Sprites a component holds to swap in later: in a field, a list, a tuple of a list
    /// (a mood's mouths) or a small record of its own (a table's full and empty art).</summary>
    static void AddHeld(object v, List<string> keys, int depth)
    {
        switch (v)
        {
            case null: break;
            case Sprite s: Add(s, keys); break;
            case ITuple t: for (int i = 0; i < t.Length; i++) AddHeld(t[i], keys, depth + 1); break;
            case IEnumerable list: foreach (var o in list) AddHeld(o, keys, depth + 1); break;
            default:
                if (depth > 0 && depth < 3) foreach (var f in SpriteFields(v.GetType())) AddHeld(f.GetValue(v), keys, depth + 1);
                break;
        }
    }

    static readonly Dictionary<Type, FieldInfo[]> FieldsByType = new();

    static FieldInfo[] SpriteFields(Type t)
    {
        lock (FieldsByType)
        {
            if (FieldsByType.TryGetValue(t, out var f)) return f;
            f = t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance)
                .Where(x => MayHoldSprites(x.FieldType, 0))
                .ToArray();
            return FieldsByType[t] = f;
        }
    }

    static bool MayHoldSprites(Type t, int depth)
    {
        if (t == typeof(Sprite)) return true;
        if (depth > 2 || t.IsPrimitive || t.IsEnum || t == typeof(string) || t.IsPointer) return false;
        if (typeof(Component).IsAssignableFrom(t) || typeof(GameObject).IsAssignableFrom(t) || typeof(World).IsAssignableFrom(t)) return false;
        if (t.IsArray) return MayHoldSprites(t.GetElementType()!, depth + 1);
        var seq = t.GetInterfaces().Append(t).FirstOrDefault(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>));
        if (seq != null) return MayHoldSprites(seq.GetGenericArguments()[0], depth + 1);
        if (t.IsGenericType && t.FullName!.StartsWith("System.ValueTuple`", StringComparison.Ordinal))
            return t.GetGenericArguments().Any(a => MayHoldSprites(a, depth + 1));
        // the game's own small holders of art (a table's full and empty picture)
        if (depth > 0 && t.Namespace?.StartsWith("SalonDay.Game", StringComparison.Ordinal) == true)
            return t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance).Any(f => f.FieldType != t && MayHoldSprites(f.FieldType, depth + 1));
        return false;
    }

    /// <summary>Makes a picture drawable by raw images under this name.</summary>
    public void RegisterTexture(string name, RasterImage image) => _textures.Register(name, image);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        World.Scenes.SceneLoaded -= OnSceneLoaded;
        World.Scenes.SceneExpected -= _warmer.Ask;
        _warmer.Dispose();
        _gallery.WaitIdle(5000);
        if (World.Audio.Backend == _audio) World.Audio.Backend = null;
        _audio.Dispose();
        _textures.Dispose();
        _fonts.Dispose();
        foreach (var tex in _warmTextures) Raylib.UnloadTexture(tex);
        if (_target.Id != 0) Raylib.UnloadRenderTexture(_target);
        Raylib.CloseWindow();
    }
}
