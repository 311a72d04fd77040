using Railshot.Platform.Audio;
using Railshot.Platform.CameraRig;
using Railshot.Platform.Rendering;
using Railshot.Platform.Services;

namespace Railshot.Platform.Settings;

/// <summary>
/// The engine's player settings: applied to the sound, the shakes, the ad cards and analytics, and
/// written back to settings.json whenever they change (when the run has a file; tests keep them in memory).
/// </summary>
public sealed class SettingsSystem
{
    private readonly Engine _engine;

    private SettingsSystem(Engine engine) => _engine = engine;

    public static SettingsSystem Of(Engine engine) => engine.Service(static e => new SettingsSystem(e));

    public GameSettings Current { get; private set; } = new();

    /// <summary>The settings.json this run writes; empty when its changes are not kept.</summary>
    internal string FilePath { get; private set; } = "";

    /// <summary>False when the command line turned the ad cards off, whatever the setting says.</summary>
    public bool AdCardsAllowed { get; set; } = true;

    /// <summary>The command line's --shadows: this run draws them so, whatever the setting says (and the setting is kept as it was).</summary>
    public ShadowQuality? ShadowsForRun { get; set; }

    /// <summary>Whether the ad stand-in shows its cards now.</summary>
    public bool AdCardsOn => AdCardsAllowed && Current.AdCards;

    /// <summary>Raised after every change has been applied.</summary>
    public event Action<GameSettings>? Changed;

    /// <summary>
    /// Reads the file (defaults for what is missing or wrong, one line if anything was) and applies it.
    /// With <paramref name="keep"/> false, changes stay in this run and the file is never written.
    /// </summary>
    public void Load(string path, bool keep = true)
    {
        FilePath = keep ? path : "";
        Current = SettingsFile.Load(path, _engine.Logger.Write);
        Apply();
    }

    /// <summary>Changes the settings and applies them; keeps them unless <paramref name="save"/> is false (a slider mid-drag).</summary>
    public void Change(Action<GameSettings> edit, bool save = true)
    {
        var next = Current.Clone();
        edit(next);
        next.MasterVolume = MathUtil.Clamp01(next.MasterVolume);
        next.MusicVolume = MathUtil.Clamp01(next.MusicVolume);
        next.EffectsVolume = MathUtil.Clamp01(next.EffectsVolume);
        Current = next;
        Apply();
        if (save) Save();
        Changed?.Invoke(Current);
    }

    public bool Keeps => FilePath.Length > 0;

    internal bool Save() => FilePath.Length == 0 || SettingsFile.Save(FilePath, Current, _engine.Logger.Write);

    internal void Apply()
    {
        var s = Current;
        AudioSystem.Of(_engine).SetPlayerVolumes(s.MasterVolume, s.MusicVolume, s.EffectsVolume, s.Mute);
        HapticsCounter.Of(_engine).Enabled = s.WeaponShake;
        CameraDirector.Of(_engine).ShakeEnabled = s.ScreenShake;
        DesktopAnalytics.Of(_engine).Enabled = s.Analytics;
        RenderWorld.Of(_engine).Shadows = ShadowsForRun ?? s.Shadows;
        if (_engine.TryService<IAdService>() is DesktopAdService ads) ads.CardsEnabled = AdCardsOn;
    }
}
