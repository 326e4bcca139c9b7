using Korvine.Engine;
using SDL;

namespace Korvine.Desktop;

/// <summary>The keyboard as the engine knows it: the keys a phone's inputs and back button need.</summary>
static class Keys
{
    public static Key From(SDL_Keycode code) => code switch
    {
        SDL_Keycode.SDLK_ESCAPE or SDL_Keycode.SDLK_AC_BACK => Key.Escape,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER or SDL_Keycode.SDLK_RETURN2 => Key.Enter,
        SDL_Keycode.SDLK_TAB => Key.Tab,
        SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
        SDL_Keycode.SDLK_DELETE => Key.Delete,
        SDL_Keycode.SDLK_LEFT => Key.Left,
        SDL_Keycode.SDLK_RIGHT => Key.Right,
        SDL_Keycode.SDLK_UP => Key.Up,
        SDL_Keycode.SDLK_DOWN => Key.Down,
        SDL_Keycode.SDLK_HOME => Key.Home,
        SDL_Keycode.SDLK_END => Key.End,
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_A => Key.A,
        SDL_Keycode.SDLK_C => Key.C,
        SDL_Keycode.SDLK_M => Key.M,
        SDL_Keycode.SDLK_N => Key.N,
        SDL_Keycode.SDLK_V => Key.V,
        SDL_Keycode.SDLK_X => Key.X,
        SDL_Keycode.SDLK_Z => Key.Z,
        _ => Key.Other,
    };

    public static KeyMods From(SDL_Keymod mod)
    {
        var mods = KeyMods.None;
        if ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0) mods |= KeyMods.Shift;
        // The command key does on a Mac what Ctrl does elsewhere: copy, paste, select all.
        if ((mod & (SDL_Keymod.SDL_KMOD_CTRL | SDL_Keymod.SDL_KMOD_GUI)) != 0) mods |= KeyMods.Ctrl;
        if ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0) mods |= KeyMods.Alt;
        return mods;
    }
}
