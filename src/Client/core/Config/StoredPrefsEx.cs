using Engine;

namespace Client.Library;

/// <summary>Booleans in the stored preferences as integers: 0 for true, -1 for false.</summary>
public static class StoredPrefsEx
{
    public const int BOOL_TRUE = 0;
    public const int BOOL_FALSE = -1;

    /// <summary>Whether the stored integer is 0; the default when the key is absent (or holds no integer).</summary>
    public static bool GetBool(string key, bool defaultValue) =>
        StoredPrefs.GetInt(key, defaultValue ? BOOL_TRUE : BOOL_FALSE) == BOOL_TRUE;

    public static void SetBool(string key, bool value) => StoredPrefs.SetInt(key, value ? BOOL_TRUE : BOOL_FALSE);
}
