using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvine.Client;
using Korvine.Engine;
using SDL;

namespace Korvine.Desktop;

/// <summary>The system browser or chat app, for addresses the engine has already checked.</summary>
sealed class SystemBrowser : IUrlOpener
{
    public void Open(Uri url)
    {
        if (!SDL3.SDL_OpenURL(url.OriginalString)) Debug.LogWarning($"could not open a link: {SDL3.SDL_GetError()}");
    }
}

/// <summary>The system's clipboard text.</summary>
sealed class SystemClipboard : IClipboard
{
    public string GetText() => SDL3.SDL_GetClipboardText() ?? "";
    public void SetText(string text) => SDL3.SDL_SetClipboardText(text);
}

/// <summary>The system's file dialog, under the title it is given; game time stands still while it is up.</summary>
sealed unsafe class DesktopHost(SDL_Window* window, PausableClock clock) : IAppHost
{
    public void HoldTime(bool hold)
    {
        if (hold) clock.Hold();
        else clock.Release();
    }

    public void PickFile(string title, IReadOnlyList<string> extensions, Action<string?> done, Action<string> failed)
    {
        var request = new FileRequest(done, failed, clock, extensions);
        clock.Hold();
        var handle = GCHandle.Alloc(request);
        // The dialog copies what it reads of these at once, all but the filter.
        var props = SDL3.SDL_CreateProperties();
        SDL3.SDL_SetStringProperty(props, SDL3.SDL_PROP_FILE_DIALOG_TITLE_STRING, title);
        SDL3.SDL_SetPointerProperty(props, SDL3.SDL_PROP_FILE_DIALOG_WINDOW_POINTER, (IntPtr)window);
        SDL3.SDL_SetPointerProperty(props, SDL3.SDL_PROP_FILE_DIALOG_FILTERS_POINTER, (IntPtr)request.Filter);
        SDL3.SDL_SetNumberProperty(props, SDL3.SDL_PROP_FILE_DIALOG_NFILTERS_NUMBER, request.Filter == null ? 0 : 1);
        SDL3.SDL_ShowFileDialogWithProperties(SDL_FileDialogType.SDL_FILEDIALOG_OPENFILE, &Picked, GCHandle.ToIntPtr(handle), props);
        SDL3.SDL_DestroyProperties(props);
    }

    sealed class FileRequest
    {
        public readonly Action<string?> Done;
        public readonly Action<string> Failed;
        public readonly PausableClock Clock;
        public readonly SDL_DialogFileFilter* Filter;

        public FileRequest(Action<string?> done, Action<string> failed, PausableClock clock, IReadOnlyList<string> extensions)
        {
            Done = done;
            Failed = failed;
            Clock = clock;
            if (extensions.Count == 0) return;
            // The dialog reads its filter until it answers, so it lives in native memory until then.
            Filter = (SDL_DialogFileFilter*)NativeMemory.Alloc((nuint)sizeof(SDL_DialogFileFilter));
            Filter->name = (byte*)Marshal.StringToCoTaskMemUTF8("Files");
            Filter->pattern = (byte*)Marshal.StringToCoTaskMemUTF8(string.Join(';', extensions.Select(e => e.TrimStart('.'))));
        }

        public void Free()
        {
            if (Filter == null) return;
            Marshal.FreeCoTaskMem((IntPtr)Filter->name);
            Marshal.FreeCoTaskMem((IntPtr)Filter->pattern);
            NativeMemory.Free(Filter);
        }
    }

    // Called on whatever thread the dialog answers from; the game hears of it on its main thread.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void Picked(IntPtr userdata, byte** files, int filter)
    {
        var handle = GCHandle.FromIntPtr(userdata);
        var request = (FileRequest)handle.Target!;
        handle.Free();
        // No list at all is the dialog's own failure; an empty list is a cancel.
        var error = files == null ? SDL3.SDL_GetError() ?? "the file dialog failed" : null;
        string? path = files != null && files[0] != null ? Marshal.PtrToStringUTF8((IntPtr)files[0]) : null;
        MainThread.Post(() =>
        {
            request.Free();
            request.Clock.Release();
            if (error != null) request.Failed(error);
            else request.Done(path);
        });
    }
}
