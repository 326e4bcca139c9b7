/*
 * Clears and presents an empty window for a given number of frames at sixty a second, then reports
 * the median frame time and peak memory that the game's own figures are divided by.
 */
using SDL;

namespace Korvine.Bench;

/// <summary>
/// The yardstick: a window of the game's size, through the same binding and the same surface, that only clears and
/// presents, paced as the game's loop is.
/// </summary>
static unsafe class Bare
{
    public static int Run(int frames)
    {
        SDL3.SDL_SetHint(SDL3.SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "x11");
        if (!SDL3.SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO | SDL_InitFlags.SDL_INIT_EVENTS))
        {
            Console.Error.WriteLine($"bare: {SDL3.SDL_GetError()}");
            return 1;
        }
        var window = SDL3.SDL_CreateWindow("bare", 540, 960, SDL_WindowFlags.SDL_WINDOW_RESIZABLE);
        var times = new List<double>(frames);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var next = 0.0;
        SDL_Event e;
        for (var i = 0; i < frames; i++)
        {
            for (; ; )
            {
                // Rounding up keeps a frame from starting early: 0.4 ms left waits 1 ms, not 0. An
                // event ends the wait sooner, so the time left is worked out again.
                var wait = (int)Math.Ceiling((next - watch.Elapsed.TotalSeconds) * 1000);
                if (wait <= 0) { while (SDL3.SDL_PollEvent(&e)) { } break; }
                SDL3.SDL_WaitEventTimeout(&e, wait);
            }
            // Counted from the due time, not from now, so after a late frame the next ones wait
            // less until the schedule is met again.
            next += 1 / 60.0;
            var began = System.Diagnostics.Stopwatch.GetTimestamp();
            var surface = SDL3.SDL_GetWindowSurface(window);
            SDL3.SDL_FillSurfaceRect(surface, null, SDL3.SDL_MapSurfaceRGB(surface, 0x1b, 0x2a, 0x4a));
            SDL3.SDL_UpdateWindowSurface(window);
            times.Add(System.Diagnostics.Stopwatch.GetElapsedTime(began).TotalMilliseconds);
            if (i == 0) Report.Line("first_frame", 0);
        }
        Report.Line("frame_ms_p50", Report.Percentile(times, 50));
        Report.Line("peak_kb", Proc.Status("VmHWM"));
        SDL3.SDL_DestroyWindow(window);
        SDL3.SDL_Quit();
        return 0;
    }
}
