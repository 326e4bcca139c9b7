namespace Korvine.Engine;

/// <summary>
/// The phone's runtime permissions. Grants are kept in their own store, so that deleting the game's preferences does
/// not revoke them, as on a phone. A request is drawn in the window by whoever listens to <see cref="Requested"/>.
/// </summary>
public static class Permission
{
    public const string ReadPhoneState = "android.permission.READ_PHONE_STATE";

    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    /// <summary>Raised when a request should be put to the user; nothing is granted until the answer.</summary>
    public static event Action<string>? Requested;

    public static bool HasUserAuthorizedPermission(string permission) =>
        Store.TryGet(permission, out var v) && v.Text == "granted";

    public static void RequestUserPermission(string permission)
    {
        if (HasUserAuthorizedPermission(permission)) return;
        Requested?.Invoke(permission);
    }

    public static void Answer(string permission, bool granted)
    {
        if (granted) Store.Set(permission, new(PreferenceKind.String, "granted"));
        else Store.Delete(permission);
        try { Store.Save(); }
        catch (IOException e) { Debug.LogError($"permission not saved: {e.Message}"); }
    }
}
