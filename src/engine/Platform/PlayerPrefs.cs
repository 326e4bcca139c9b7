using System.Globalization;

namespace Korvine.Engine;

public enum PreferenceKind { String, Int, Float }

/// <summary>One stored preference: its kind and its text (numbers in the invariant culture).</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, string Text);

/// <summary>Where preferences live: memory for tests and the harness, a file per profile on the desktop.</summary>
public interface IPreferenceStore
{
    bool TryGet(string key, out PreferenceValue value);
    void Set(string key, PreferenceValue value);
    void Delete(string key);
    void DeleteAll();
    /// <summary>Puts what was set on storage; nothing before this is safe from a crash.</summary>
    void Save();
}

public class MemoryPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);
    protected readonly Lock gate = new();

    public bool TryGet(string key, out PreferenceValue value)
    {
        lock (gate) return values.TryGetValue(key, out value);
    }

    public void Set(string key, PreferenceValue value)
    {
        lock (gate) { values[key] = value; Changed = true; }
    }

    public void Delete(string key)
    {
        lock (gate) Changed |= values.Remove(key);
    }

    public void DeleteAll()
    {
        lock (gate) { Changed |= values.Count > 0; values.Clear(); }
    }

    public virtual void Save() { }

    public IReadOnlyCollection<string> Keys
    {
        get { lock (gate) return values.Keys.ToArray(); }
    }

    /// <summary>Something was set or deleted since the last save.</summary>
    protected bool Changed { get; set; }
}

/// <summary>The phone's key-value preferences. A value read as another kind than it was written reads as the default.</summary>
public static class PlayerPrefs
{
    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    public static string GetString(string key, string defaultValue = "") =>
        Store.TryGet(key, out var v) && v.Kind == PreferenceKind.String ? v.Text : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        Store.TryGet(key, out var v) && v.Kind == PreferenceKind.Int
            && int.TryParse(v.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0) =>
        Store.TryGet(key, out var v) && v.Kind == PreferenceKind.Float
            && float.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : defaultValue;

    public static void SetString(string key, string value) => Store.Set(key, new(PreferenceKind.String, value ?? ""));
    public static void SetInt(string key, int value) => Store.Set(key, new(PreferenceKind.Int, value.ToString(CultureInfo.InvariantCulture)));
    public static void SetFloat(string key, float value) => Store.Set(key, new(PreferenceKind.Float, value.ToString("R", CultureInfo.InvariantCulture)));

    public static bool HasKey(string key) => Store.TryGet(key, out _);
    public static void DeleteKey(string key) => Store.Delete(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
