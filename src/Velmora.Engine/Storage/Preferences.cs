/*
 * Looks up the current host's store on every call and forwards to it, keeping no state here.
 * Without a host, reads answer the caller's default and writes are dropped, with an error logged
 * per call.
 */
using Velmora.Engine.Core;

namespace Velmora.Engine.Storage;

/// <summary>The preference store of the host running on this thread, for game code that is not a behaviour.</summary>
public static class Preferences
{
    private static PreferenceStore? Store
    {
        get
        {
            var store = Host.Current?.Preferences;
            if (store is null) Log.Error("Preferences used with no running host.");
            return store;
        }
    }

    /// <summary>
    /// The fallback here covers only a missing host; the store itself answers the default for an
    /// absent key or one last set as another type.
    /// </summary>
    public static int GetInt(string key, int defaultValue = 0) => Store?.GetInt(key, defaultValue) ?? defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => Store?.GetFloat(key, defaultValue) ?? defaultValue;
    public static string GetString(string key, string defaultValue = "") => Store?.GetString(key, defaultValue) ?? defaultValue;
    public static bool HasKey(string key) => Store?.HasKey(key) ?? false;
    /// <summary>
    /// Replaces a value of another type under the key; an equal int writes nothing.
    /// </summary>
    public static void SetInt(string key, int value) => Store?.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store?.SetFloat(key, value);
    public static void SetString(string key, string value) => Store?.SetString(key, value);
    public static void DeleteKey(string key) => Store?.DeleteKey(key);
}
