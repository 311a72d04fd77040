/*
 * Passes static calls straight to the current engine's store, holding no state itself.
 */
using Railshot.Platform.Core;

namespace Railshot.Platform.Storage;

/// <summary>The running engine's saved progress store.</summary>
public static class Prefs
{
    /// <summary>
    /// Looked up anew on each call, so no store outlives a change of engine here.
    /// </summary>
    private static IPrefsStore S => Engine.Current.Prefs;

    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => S.SetInt(key, value);

    public static bool HasKey(string key) => S.HasKey(key);

    public static void DeleteAll() => S.DeleteAll();
}
