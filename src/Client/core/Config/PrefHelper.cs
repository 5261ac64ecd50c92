using Engine;

namespace Client.Library;

/// <summary>Stored strings, integers and booleans (as "True"/"False"), each write saved to disk at once.</summary>
public class PrefHelper : SingletonScriptable<PrefHelper>
{
    protected override void OnDestroy() { }

    public void DeleteKey(string key)
    {
        StoredPrefs.DeleteKey(key);
        StoredPrefs.Save();
    }

    public void saveString(string key, string val)
    {
        StoredPrefs.SetString(key, val);
        StoredPrefs.Save();
    }

    /// <summary>The stored text, or "" when absent.</summary>
    public string checkString(string key) => StoredPrefs.GetString(key, "");

    public void saveInt(string key, int val)
    {
        StoredPrefs.SetInt(key, val);
        StoredPrefs.Save();
    }

    /// <summary>The stored integer, or 0 when absent.</summary>
    public int checkInt(string key) => StoredPrefs.GetInt(key, 0);

    public void saveBool(string key, bool val) => saveString(key, val ? "True" : "False");

    /// <summary>The stored "True" or "False" (any case); false when absent or holding any other text.</summary>
    public bool checkBool(string key) => bool.TryParse(StoredPrefs.GetString(key, ""), out var b) && b;
}
