using System.Numerics;
using System.Runtime.InteropServices;
using Korvine.Client;
using Korvine.Engine;
using SDL;
using SkiaSharp;

namespace Korvine.Desktop;

/// <summary>
/// The phone on the desktop: a portrait window drawn by Skia in memory and shown through the window's surface, with no
/// GPU. Frames come at 60 a second; a frame in which nothing changed is not drawn.
/// </summary>
static unsafe class Window
{
    const int Width = 540, Height = 960;
    const string Title = "Ludo Korvine";

    static SDL_Window* window;
    static volatile bool quitRequested;
    static bool minimised, paused, textInput, redraw = true;
    static float pixelsPerPoint = 1;
    static SKBitmap? staging;

    /// <summary>Told after every frame how long its update and drawing took, and whether it drew: for measuring.</summary>
    internal static Action<TimeSpan, bool>? FrameMeasured;

    const string NoDisplayHint = "run it under Xvfb with `xvfb-run -a ./run`, or without a window through ./drive";

    /// <summary>
    /// Opens the window and runs the game until it is closed. <paramref name="start"/> puts the first scene in place;
    /// the game's own start unless a test brings its own scene.
    /// </summary>
    public static int Run(string[] flags, Action<IAppHost>? start = null)
    {
        NativeHeap.Configure();
        quitRequested = minimised = paused = textInput = false;
        redraw = true;
        Application.Reachability = new SystemReachability();
        // Art is parsed off the main thread, and appears a frame or two after the screen; the reader's code is
        // readied once the first frame is shown.
        Sprite.BackgroundLoading = true;
        App.WarmUp();
        // The settings are read while SDL meets the display, which takes as long; a refusal still comes before any
        // window, and before a complaint about the display.
        var configuring = Task.Run(() => App.Configure(flags));
        // Asking SDL with no display in sight only adds the display libraries' own complaints to ours.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("SDL_VIDEO_DRIVER")))
        {
            configuring.GetAwaiter().GetResult();
            throw new NoDisplayException($"no display to open a window on; {NoDisplayHint}");
        }
        // The surface is shown as it is: no GPU renderer behind it, which would also make SDL rebuild the window.
        SDL3.SDL_SetHint(SDL3.SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        // With only an X display about, trying Wayland first merely prints its complaint.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
            && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "x11");
        if (!SDL3.SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            var error = SDL3.SDL_GetError();
            configuring.GetAwaiter().GetResult();
            throw new NoDisplayException($"no display to open a window on ({error}); {NoDisplayHint}");
        }
        using var stopOnTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var stopOnInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        try
        {
            configuring.GetAwaiter().GetResult();
            window = Open();
            var clock = new PausableClock();
            Runtime.Init(clock);
            DrawingCaches.Configure();
            FitScreen();
            Application.UrlOpener = new SystemBrowser();
            Clipboard.Service = new SystemClipboard();
            Payments.Register(clock);
            WebViewStandIn.Register();
            SocialStandIn.Register();
            Application.QuitHandler = () => quitRequested = true;
            (start ?? App.Start)(new DesktopHost(window, clock));
            Audio.Source = Mixer.Read;
            // Without a sound device the game simply plays nothing, as a muted phone would.
            Audio.Open();
            Loop();
            Runtime.NotifyQuit();
            SavePreferences();
            return 0;
        }
        finally
        {
            Audio.Close();
            staging?.Dispose();
            staging = null;
            if (window != null) SDL3.SDL_DestroyWindow(window);
            window = null;
            SDL3.SDL_Quit();
        }
    }

    internal static void SavePreferences()
    {
        try { PlayerPrefs.Save(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogError($"preferences not saved: {e.Message}"); }
    }

    static void Stop(PosixSignalContext context)
    {
        context.Cancel = true;
        RequestQuit();
    }

    /// <summary>Ends the loop after the current frame, as closing the window does. Any thread may ask.</summary>
    public static void RequestQuit() => quitRequested = true;

    /// <summary>
    /// Portrait, as large as 540 by 960 points allow, smaller when the display is shorter; or the size that the
    /// settings name, as it stands.
    /// </summary>
    static SDL_Window* Open()
    {
        const SDL_WindowFlags flags = SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;
        var chosen = App.Settings.WindowSize;
        var w = SDL3.SDL_CreateWindow(Title, chosen?.Width ?? Width, chosen?.Height ?? Height, flags);
        if (w == null) throw new NoDisplayException($"could not open a window ({SDL3.SDL_GetError()}); {NoDisplayHint}");
        SDL3.SDL_SetWindowMinimumSize(w, Width / 4, Height / 4);
        if (chosen != null)
        {
            SDL3.SDL_ShowWindow(w);
            return w;
        }

        // Where window units are pixels (X11), a dense display reports its scale as content scale instead.
        var contentScale = SDL3.SDL_GetWindowDisplayScale(w) / Math.Max(SDL3.SDL_GetWindowPixelDensity(w), 0.01f);
        if (!(contentScale > 0)) contentScale = 1;
        var scale = contentScale;
        SDL_Rect usable;
        if (SDL3.SDL_GetDisplayUsableBounds(SDL3.SDL_GetDisplayForWindow(w), &usable) && usable.h > 0)
            scale = Math.Min(scale, Math.Min(usable.w * 0.95f / Width, (usable.h - 48) * 0.95f / Height));
        SDL3.SDL_SetWindowSize(w, Math.Max(1, (int)(Width * scale)), Math.Max(1, (int)(Height * scale)));
        SDL3.SDL_ShowWindow(w);
        return w;
    }

    const long YoungBudget = 2 << 20;

    static void Loop()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var next = 0.0;
        var undrawn = 0;
        var trimmed = 0.0;
        var drawnSinceTrim = false;
        var shown = false;
        var collectedAt = GC.GetTotalAllocatedBytes();
        SDL_Event e;
        while (!quitRequested)
        {
            // Sleep in the event wait until the next frame is due, so that input wakes us at once and idling costs little.
            while (!quitRequested)
            {
                var wait = (int)Math.Ceiling((next - watch.Elapsed.TotalSeconds) * 1000);
                if (wait <= 0)
                {
                    while (SDL3.SDL_PollEvent(&e)) Handle(ref e);
                    break;
                }
                if (!SDL3.SDL_WaitEventTimeout(&e, wait)) continue;
                Handle(ref e);
                // Slowed by an idle screen, any event brings the next frame forward.
                if (undrawn > 60) { undrawn = 0; next = watch.Elapsed.TotalSeconds; }
            }
            if (quitRequested) break;

            // After a second in which nothing was drawn, frames come at 20 a second until something changes: an
            // untouched screen then costs a third, and input still wakes the wait at once.
            var frameTime = minimised ? 0.1 : undrawn > 60 ? 1 / 20.0 : 1 / 60.0;
            next += frameTime;
            var now = watch.Elapsed.TotalSeconds;
            if (now - next > 0.25) next = now;

            UpdateTextInput();
            var began = System.Diagnostics.Stopwatch.GetTimestamp();
            Runtime.Frame();
            var drawn = !minimised && (Runtime.Dirty || redraw);
            if (drawn)
            {
                Present();
                if (!shown) { shown = true; _ = Sprite.WarmUp(); }
            }
            undrawn = drawn ? 0 : undrawn + 1;
            // Young objects are collected every few megabytes, well before the collector's own budget (sized to the
            // processor's cache) would: the pages it fills stay few, and each pause short.
            var allocated = GC.GetTotalAllocatedBytes();
            if (allocated - collectedAt > YoungBudget)
            {
                GC.Collect(0, GCCollectionMode.Forced, blocking: true);
                collectedAt = allocated;
            }
            // Drawing lets go of the rasters of screens left behind; their pages go back every few seconds.
            drawnSinceTrim |= drawn;
            if (drawnSinceTrim && now - trimmed > 3)
            {
                NativeHeap.Trim();
                trimmed = now;
                drawnSinceTrim = false;
            }
            FrameMeasured?.Invoke(System.Diagnostics.Stopwatch.GetElapsedTime(began), drawn);
        }
    }

    static void Handle(ref SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                quitRequested = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                FitScreen();
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
                redraw = true;
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                minimised = true;
                if (!paused) { paused = true; Audio.Pause(true); Runtime.NotifyPause(true); }
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
            case SDL_EventType.SDL_EVENT_WINDOW_MAXIMIZED:
                minimised = false;
                redraw = true;
                if (paused) { paused = false; Audio.Pause(false); Runtime.NotifyPause(false); }
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
                Runtime.NotifyFocus(true);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                Runtime.NotifyFocus(false);
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                Input.FeedMove(Pixels(e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when e.button.button == SDL3.SDL_BUTTON_LEFT:
                Input.FeedPress(Pixels(e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.button == SDL3.SDL_BUTTON_LEFT:
                Input.FeedRelease(Pixels(e.button.x, e.button.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                {
                    var dy = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -e.wheel.y : e.wheel.y;
                    if (dy != 0) Input.FeedWheel(Pixels(e.wheel.mouse_x, e.wheel.mouse_y), dy);
                    break;
                }
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                Input.FeedKey(Keys.From(e.key.key), Keys.From(e.key.mod), e.key.down);
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                if (Marshal.PtrToStringUTF8((IntPtr)e.text.text) is { Length: > 0 } text) Input.FeedText(text);
                break;
        }
    }

    static Vector2 Pixels(float x, float y) => new(x * pixelsPerPoint, y * pixelsPerPoint);

    static void FitScreen()
    {
        int w, h;
        SDL3.SDL_GetWindowSizeInPixels(window, &w, &h);
        pixelsPerPoint = Math.Max(SDL3.SDL_GetWindowPixelDensity(window), 0.01f);
        var density = SDL3.SDL_GetWindowDisplayScale(window);
        Screen.SetSize(w, h, density > 0 ? density : 1);
        redraw = true;
    }

    // The system's text entry (and its input method) is on only while an input has the focus, as a phone's keyboard.
    static void UpdateTextInput()
    {
        var want = Input.Focused != null;
        if (want == textInput) return;
        textInput = want;
        if (want) SDL3.SDL_StartTextInput(window);
        else SDL3.SDL_StopTextInput(window);
    }

    static void Present()
    {
        var surface = SDL3.SDL_GetWindowSurface(window);
        if (surface == null) return;
        if (surface->w != Screen.width || surface->h != Screen.height) FitScreen();
        redraw = false;
        if (!SDL3.SDL_LockSurface(surface)) return;
        try
        {
            var direct = surface->format switch
            {
                SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 => SKColorType.Bgra8888,
                SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 => SKColorType.Rgba8888,
                _ => SKColorType.Unknown,
            };
            if (direct != SKColorType.Unknown && BitConverter.IsLittleEndian)
            {
                var info = new SKImageInfo(surface->w, surface->h, direct, SKAlphaType.Premul);
                using var sk = SKSurface.Create(info, surface->pixels, surface->pitch);
                Renderer.Render(sk.Canvas);
                sk.Flush();
            }
            else
            {
                // Any other layout: draw in memory, then let SDL convert.
                if (staging == null || staging.Width != surface->w || staging.Height != surface->h)
                {
                    staging?.Dispose();
                    staging = new SKBitmap(new SKImageInfo(surface->w, surface->h, SKColorType.Bgra8888, SKAlphaType.Premul));
                }
                using (var canvas = new SKCanvas(staging)) Renderer.Render(canvas);
                SDL3.SDL_ConvertPixels(surface->w, surface->h, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, staging.GetPixels(), staging.RowBytes,
                    surface->format, surface->pixels, surface->pitch);
            }
        }
        finally { SDL3.SDL_UnlockSurface(surface); }
        SDL3.SDL_UpdateWindowSurface(window);
    }
}
